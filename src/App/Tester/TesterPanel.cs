using System.Numerics;
using Driftwell.Engine;
using Kestrova.HyperCasual;

namespace Driftwell.App;

/// <summary>
/// The hidden tester screen the app puts on the facade's "TesterGUI" object: closed at first, opened by
/// tapping the screen's corners in the order of the local setting "TESTER_CORNERS" (default "TL,TR,BR,BL")
/// or, in development runs, the G key. Open, it shows the consent statuses, remote values with their
/// source, the ads' ready states and the cross-promotion queues, the last lines of the device's journals,
/// and buttons for each test. It redraws its texts twice a second.
/// </summary>
internal sealed partial class TesterPanel : Behaviour
{
    public const string CanvasName = "testerScreen";
    public const string CornersKey = "TESTER_CORNERS";
    public const string DefaultCorners = "TL,TR,BR,BL";
    public const float CornerSize = 90f;
    public const float RefreshSeconds = 0.5f;

    private static readonly Color PanelColor = Color.FromHex("#FDF6E3");
    private static readonly Color Ink = Color.FromHex("#16324F");
    private static readonly Color Sea = Color.FromHex("#3A86FF");
    private static readonly Color Green = Color.FromHex("#2EC4B6");
    private static readonly Color Red = Color.FromHex("#E63946");

    private readonly List<string> _taps = new();
    private string[] _order = [];
    private GameObject? _canvas;
    private TextLabel? _status;
    private TextLabel? _journals;
    private float _nextRefresh;

    /// <summary>Whether the app lets the development key open the screen.</summary>
    public static bool DevelopmentKey { get; set; }

    /// <summary>Where the journals' last lines come from (the device folder of the run).</summary>
    public static Func<IReadOnlyList<string>>? JournalLines { get; set; }

    /// <summary>Open the screen as soon as it is made (the --tester option).</summary>
    public static bool OpenAtStart { get; set; }

    /// <summary>Buys the test product in the device's store.</summary>
    public static Action? TestPurchase { get; set; }

    public bool IsOpen => _canvas is { ActiveSelf: true };

    /// <summary>The panel of the tester screen the facade made last (its buttons act on it).</summary>
    internal static TesterPanel? Current { get; set; }

    /// <summary>Puts the panel on each tester screen the facade makes.</summary>
    public static void Install() => TesterGUI.Attach = static host => host.AddComponent<TesterPanel>();

    protected override void Start()
    {
        Current = this;
        var setting = TAMSU.GetLocalParameter(CornersKey);
        _order = Corners(setting.Length > 0 ? setting : DefaultCorners);
        if (_order.Length == 0)
        {
            Engine.Log.Warning($"Tester: \"{CornersKey}\" is \"{setting}\", not a list of TL, TR, BL, BR; the taps are {DefaultCorners}");
            _order = Corners(DefaultCorners);
        }
        Engine.Log.Info("Tester: the tester screen is ready (corners " + string.Join(",", _order) + ").");
        if (OpenAtStart) Toggle();
    }

    protected override void Update()
    {
        if (DevelopmentKey && Engine.Input.LetterKeyPressed('G')) Toggle();
        if (Engine.Input.PointerPressed && !IsOpen) CountTap(Engine.Input.PointerPosition);
        if (IsOpen && Engine.Time.RealtimeSinceStartup >= _nextRefresh)
        {
            _nextRefresh = (float)Engine.Time.RealtimeSinceStartup + RefreshSeconds;
            Refresh();
        }
    }

    public void Toggle()
    {
        if (_canvas is null) Build();
        _canvas!.SetActive(!_canvas.ActiveSelf);
        if (IsOpen) Refresh();
        Engine.Log.Info(IsOpen ? "Tester: opened." : "Tester: closed.");
    }

    private void CountTap(Vector2 point)
    {
        var corner = CornerOf(point);
        if (corner is null)
        {
            _taps.Clear();
            return;
        }
        _taps.Add(corner);
        if (_taps.Count > _order.Length) _taps.RemoveAt(0);
        if (_taps.Count == _order.Length && _taps.SequenceEqual(_order))
        {
            _taps.Clear();
            Toggle();
        }
    }

    /// <summary>The corner a screen point is in ("TL", "TR", "BL", "BR"), or null.</summary>
    private string? CornerOf(Vector2 point)
    {
        var size = new Vector2(Engine.ScreenWidth, Engine.ScreenHeight);
        var reach = CornerSize * Canvas.ScaleFor(Engine.ScreenWidth, Engine.ScreenHeight, Canvas.DefaultReferenceResolution);
        var left = point.X <= reach;
        var right = point.X >= size.X - reach;
        var top = point.Y <= reach;
        var bottom = point.Y >= size.Y - reach;
        return (top, bottom, left, right) switch
        {
            (true, _, true, _) => "TL",
            (true, _, _, true) => "TR",
            (_, true, true, _) => "BL",
            (_, true, _, true) => "BR",
            _ => null,
        };
    }

    private static string[] Corners(string text)
    {
        var corners = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(c => c.ToUpperInvariant()).ToArray();
        return corners.Length > 0 && corners.All(c => c is "TL" or "TR" or "BL" or "BR") ? corners : [];
    }
}
