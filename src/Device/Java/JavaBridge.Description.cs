namespace Driftwell.Device.Java;

internal sealed partial class JavaBridge
{
    /// <summary>
    /// What a call's error messages say of it, worked out only when one is made. Every crossing needs
    /// one at hand and almost none uses it, so descriptions are kept per thread and reused rather than
    /// made as a closure per call (a nested call from inside a member takes another one).
    /// </summary>
    private sealed class CallDescription
    {
        [ThreadStatic]
        private static Stack<CallDescription>? pool;

        private JavaBridge? _bridge;
        private string _className = "";
        private string _member = "";
        private object?[] _args = [];
        private bool _isStatic;
        private bool _isConstructor;

        private CallDescription() => Describe = Text;

        public Func<string> Describe { get; }

        public static CallDescription ForMethod(JavaBridge bridge, string className, string methodName, object?[] args, bool isStatic) =>
            Rent(bridge, className, methodName, args, isStatic, isConstructor: false);

        public static CallDescription ForConstructor(JavaBridge bridge, string className, object?[] args) =>
            Rent(bridge, className, className, args, isStatic: false, isConstructor: true);

        public void Return()
        {
            _bridge = null;
            _args = [];
            (pool ??= new Stack<CallDescription>()).Push(this);
        }

        private static CallDescription Rent(JavaBridge bridge, string className, string member, object?[] args, bool isStatic, bool isConstructor)
        {
            var description = pool is { Count: > 0 } free ? free.Pop() : new CallDescription();
            description._bridge = bridge;
            description._className = className;
            description._member = member;
            description._args = args;
            description._isStatic = isStatic;
            description._isConstructor = isConstructor;
            return description;
        }

        private string Text()
        {
            var registry = _bridge!.Registry;
            if (_isConstructor) return JavaSignature.Describe(_className, _args, registry);
            return $"{(_isStatic ? "static" : "instance")} method {JavaSignature.Describe(_member, _args, registry)} of class {_className}";
        }
    }
}
