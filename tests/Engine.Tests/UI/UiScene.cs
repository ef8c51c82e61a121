using System.Numerics;
using Driftwell.Engine.Platform;

namespace Driftwell.Engine.Tests.UI;

/// <summary>A headless engine with one canvas, helpers to place controls on it and to tap and drag the pointer.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly TestEngine _test;

    public UiScene(int width = 540, int height = 960)
    {
        _test = new TestEngine();
        if (width != 540 || height != 960) Resize(width, height);
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public GameEngine Engine => _test.Engine;

    public HeadlessBackend Backend => _test.Backend;

    public List<LogEntry> Lines => _test.Lines;

    public Canvas Canvas { get; }

    /// <summary>Changes the window size from the next frame on, as a resized window would.</summary>
    public void Resize(int width, int height) =>
        Backend.Open(new EngineSettings { Paths = ApplicationPaths.UnderRoot(_test.Root), Width = width, Height = height });

    /// <summary>A rect under <paramref name="parent"/> (the canvas by default) centred on an anchor point of it.</summary>
    public UiRect Rect(string name, Vector2 size, Vector2 anchor, Vector2 anchoredPosition = default, Transform? parent = null)
    {
        var rect = Engine.CreateObject(name, parent ?? Canvas.Transform).AddComponent<UiRect>();
        rect.Size = size;
        rect.Place(anchor, anchoredPosition);
        return rect;
    }

    public Button Button(string name, Vector2 size, Vector2 anchor, Vector2 anchoredPosition = default, Transform? parent = null) =>
        Rect(name, size, anchor, anchoredPosition, parent).GameObject.AddComponent<Button>();

    public void Frames(int count) => _test.Frames(count);

    public void Down(Vector2 at)
    {
        Backend.PointerDown(at);
        Frames(1);
    }

    public void Move(Vector2 to)
    {
        Engine.Input.MovePointer(to);
        Frames(1);
    }

    public void Up(Vector2 at)
    {
        Backend.PointerUp(at);
        Frames(1);
    }

    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public void Dispose() => _test.Dispose();
}
