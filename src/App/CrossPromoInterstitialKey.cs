using Driftwell.Engine;

namespace Driftwell.App;

/// <summary>The window's I key: a cross-promotion interstitial (see <see cref="CrossPromoInterstitial"/>).</summary>
internal sealed class CrossPromoInterstitialKey : Behaviour
{
    public const string ObjectName = "crossPromoInterstitialKey";

    protected override void Update()
    {
        if (Engine.Input.LetterKeyPressed('I')) CrossPromoInterstitial.Show(Engine.Log);
    }
}
