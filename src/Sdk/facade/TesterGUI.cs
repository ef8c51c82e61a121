using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>
/// The hidden tester screen's place under the facade. The SDK knows nothing of how it is drawn: the app
/// gives <see cref="Attach"/>, which puts its panel on this object when the facade makes it.
/// </summary>
public sealed class TesterGUI : Behaviour
{
    public const string ObjectName = "TesterGUI";

    /// <summary>Puts the app's panel on the tester screen's object; null when the app has none.</summary>
    public static Action<GameObject>? Attach { get; set; }

    protected override void Awake() => Attach?.Invoke(GameObject);
}
