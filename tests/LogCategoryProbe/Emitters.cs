using System.Runtime.CompilerServices;
using Velmora;
using Velmora.FilteredLogger;

// Each emitter is a one-line method of the kind the optimising JIT inlines into its caller, and each
// driver sits in the other namespace: a message that takes its driver's category instead of its
// emitter's is lost (a loud line in the quiet namespace) or leaks (a quiet line in the loud one).
// The drivers are kept apart from the loop of Program so each is one method with one loop, the shape
// on-stack replacement optimises mid-run.
namespace Driftwell.LogCategoryProbe.Quiet
{
    public static class QuietEmitter
    {
        public static void Emit() => Log.Info("quiet");

        public static void EmitFormat(int i) => Log.WarningFormat("quiet {0}", i);

        public static bool CanShow() => Log.CanDisplayLog(Severity.Info);
    }

    public static class QuietDriver
    {
        /// <summary>Loud emitters called from the quiet namespace: every line must arrive.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void RunLoud(int iterations)
        {
            for (var i = 0; i < iterations; i++)
            {
                Loud.LoudEmitter.Emit();
                Loud.LoudEmitter.EmitFormat(i);
                if (Loud.LoudEmitter.CanShow()) Counts.LoudShown++;
            }
        }
    }
}

namespace Driftwell.LogCategoryProbe.Loud
{
    public static class LoudEmitter
    {
        public static void Emit() => Log.Info("loud");

        public static void EmitFormat(int i) => Log.Logger.Write(Severity.Warning, 0, new MessageArgs("loud {0}", i));

        public static bool CanShow() => Log.CanDisplayLog(Severity.Info);
    }

    public static class LoudDriver
    {
        /// <summary>Quiet emitters called from the loud namespace: no line may arrive.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void RunQuiet(int iterations)
        {
            for (var i = 0; i < iterations; i++)
            {
                Quiet.QuietEmitter.Emit();
                Quiet.QuietEmitter.EmitFormat(i);
                if (Quiet.QuietEmitter.CanShow()) Counts.QuietShown++;
            }
        }
    }
}
