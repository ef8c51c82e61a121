namespace System.Security;

/// <summary>
/// Marks a logging entry point whose caller must keep a stack frame of its own. The compiler turns an
/// attribute of this full name, whatever assembly declares it, into the method's RequireSecObject flag;
/// the runtime then never inlines the marked method, never inlines a method that calls it into that
/// method's own caller, and never turns the call into a tail call. So the frame the logger takes the
/// message's categories from is always the method that wrote the log line, in an optimised build too.
/// </summary>
/// <remarks>
/// The runtime gives this name that meaning for its own methods that look for their caller; it is not
/// a documented contract, so a Release child process of the logger tests checks it on every run.
/// </remarks>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, AllowMultiple = false, Inherited = false)]
internal sealed class DynamicSecurityMethodAttribute : Attribute
{
}
