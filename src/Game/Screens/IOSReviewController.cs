using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Asks the player for a store review; the review prompt is an iOS feature, so on this build it does nothing.</summary>
public sealed class IOSReviewController : Behaviour
{
    public void RequestReview() => _RequestReview();

#pragma warning disable IDE1006 // the native entry keeps its platform name
    internal static void _RequestReview() { }
#pragma warning restore IDE1006
}
