namespace Driftwell.Engine.Tests.Core;

public sealed class EngineClockTests
{
    public static TheoryData<float> FrameDurations => new() { 1f / 60f, 0.1f, 0.5f, 0f, 1f / 3f + 0.001f };

    [Theory]
    [MemberData(nameof(FrameDurations))]
    public void RealtimeAfter_IsTheUnscaledClockOnceThatFrameBegan_ToTheBit(float frame)
    {
        // An odd scale, a frame past the clamp and a long run: a sum rounded or clamped another way would show.
        using var test = new TestEngine(frameDuration: frame);
        test.Engine.Time.TimeScale = 0.37f;
        for (var i = 0; i < 500; i++)
        {
            var predicted = test.Engine.Time.RealtimeAfter(frame);
            test.Engine.RunFrame();
            Assert.Equal(predicted, test.Engine.Time.RealtimeSinceStartup);
        }
    }
}
