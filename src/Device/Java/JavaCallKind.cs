namespace Driftwell.Device.Java;

/// <summary>What kind of crossing a <see cref="JavaCall"/> records.</summary>
public enum JavaCallKind
{
    /// <summary>A class handle was made (<c>new JavaClass(name)</c>).</summary>
    FindClass,

    /// <summary>A Java object was constructed (<c>new JavaObject(name, args)</c>); the member is "&lt;init&gt;".</summary>
    Construct,

    /// <summary>A static method call.</summary>
    Static,

    /// <summary>An instance method call.</summary>
    Instance,

    /// <summary>A static field read.</summary>
    GetStatic,

    /// <summary>A static field write.</summary>
    SetStatic,

    /// <summary>An instance field read.</summary>
    GetField,

    /// <summary>An instance field write.</summary>
    SetField,

    /// <summary>A class or object handle was released; the member is "release".</summary>
    Release,

    /// <summary>The Java side called a method of a managed proxy; the class is the proxy's Java interface.</summary>
    Callback,

    /// <summary>The Java side sent a message to a named scene object; the class is the object's name.</summary>
    Message,
}
