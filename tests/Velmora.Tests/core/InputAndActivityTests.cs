/*
 * Drives InputService and ActivityService directly, without a FrameworkScope, since each test
 * creates its own instance. Events are collected in lists, so the asserts cover their order and
 * number as well as their values. BlockInput hands out a disposable handle, and input comes back
 * when the last open handle is released. ActivityService is fed the engine's calls by hand,
 * repeats included.
 */
using Velmora.Input;

namespace Velmora.Tests.Configuration;

/// <summary>
/// The input service counts the screens that hold input, however they nest; the activity service turns
/// the engine's repeated pause and focus calls into one event per change.
/// </summary>
public sealed class InputAndActivityTests
{
    [Fact]
    public void BlockInput_Nests_AndOnlyTheFirstBlockAndTheLastReleaseAreAnnounced()
    {
        var input = new InputService();
        var events = new List<bool>();
        input.InputEnabledChanged += events.Add;

        var ad = input.BlockInput();
        var popup = input.BlockInput();
        Assert.False(input.IsInputEnabled);

        ad.Dispose();
        // Releasing a handle twice must count once. Otherwise the second call would use up the
        // popup's block and enable input while the popup is still open.
        ad.Dispose();
        Assert.False(input.IsInputEnabled);
        Assert.Equal([false], events);

        popup.Dispose();
        Assert.True(input.IsInputEnabled);
        Assert.Equal([false, true], events);
    }

    [Fact]
    public void Deinitialize_LetsGoOfEveryBlock_AndAHandleReleasedLaterChangesNothing()
    {
        var input = new InputService();
        input.Initialize();
        var stale = input.BlockInput();
        input.Deinitialize();
        Assert.True(input.IsInputEnabled);
        Assert.False(input.IsInitialized);

        var events = new List<bool>();
        // Subscribed only now, so the list holds nothing from the block and release before.
        input.InputEnabledChanged += events.Add;
        // The handle's block is already gone. If releasing it took a count from 0 to -1, the next
        // block would only bring it back to 0 and input would stay enabled.
        stale.Dispose();
        var fresh = input.BlockInput();

        Assert.False(input.IsInputEnabled);
        Assert.Equal([false], events);
        fresh.Dispose();
        Assert.True(input.IsInputEnabled);
    }

    [Fact]
    public void PauseAndFocus_StartRunningAndFocused_AndEachChangeIsAnnouncedOnce()
    {
        var activity = new ActivityService();
        var events = new List<string>();
        activity.PauseChanged += p => events.Add($"paused {p}");
        activity.FocusChanged += f => events.Add($"focused {f}");
        Assert.Equal((false, true), (activity.IsPaused, activity.HasFocus));

        // These two calls repeat the starting state and must stay silent. With the two repeats
        // further down, eight calls give four events.
        activity.OnApplicationPause(false);
        activity.OnApplicationFocus(true);
        activity.OnApplicationPause(true);
        activity.OnApplicationPause(true);
        activity.OnApplicationFocus(false);
        activity.OnApplicationFocus(false);
        activity.OnApplicationPause(false);
        activity.OnApplicationFocus(true);

        Assert.Equal(["paused True", "focused False", "paused False", "focused True"], events);
        Assert.Equal((false, true), (activity.IsPaused, activity.HasFocus));
    }
}
