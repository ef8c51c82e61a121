using System.Numerics;

namespace Driftwell.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: one physics step per frame, contacts written down.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    public static TestEngine NewEngine() => new(frameDuration: Step);

    /// <summary>Writes down every contact call as "self>other#tag".</summary>
    public sealed class ContactLog : Behaviour
    {
        public List<string> Lines = null!;
        public Action<GameObject>? OnContact;

        protected internal override void OnContactBegin(GameObject other)
        {
            Lines.Add($"{GameObject.Name}>{other.Name}#{other.Tag}");
            OnContact?.Invoke(other);
        }
    }

    /// <summary>A moving "ship": a dynamic circle with the given velocity.</summary>
    public static Rigidbody Ship(GameEngine e, List<string> lines, Vector3 position, Vector3 velocity, float radius = 0.5f)
    {
        var ship = e.CreateObject("ship");
        ship.Tag = "Player";
        ship.Transform.Position = position;
        ship.AddComponent(new CircleCollider { Radius = radius });
        var body = ship.AddComponent(new Rigidbody { LinearDrag = 0, Velocity = velocity });
        ship.AddComponent(new ContactLog { Lines = lines });
        return body;
    }

    /// <summary>A static box (a trigger unless said otherwise) with a tag, writing down its contacts.</summary>
    public static BoxCollider Box(GameEngine e, List<string> lines, string name, string tag, Vector3 position, Vector3 size, bool trigger = true)
    {
        var obj = e.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var box = obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        obj.AddComponent(new ContactLog { Lines = lines });
        return box;
    }
}
