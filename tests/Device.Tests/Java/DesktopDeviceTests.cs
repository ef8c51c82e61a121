/*
 * Covers which device is current, how the call log is waited on, and what happens to work posted
 * after shutdown. Creating a DeviceFixture enters its device and disposing it leaves again, so
 * nested fixtures act as a stack.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

public sealed class DesktopDeviceTests
{
    [Fact]
    public void EnteredDevice_IsWhereHandlesWithoutADeviceGo_AndTheScopeRestoresTheOuterOne()
    {
        using var outer = new DeviceFixture();
        using (var inner = new DeviceFixture())
        {
            using var bundle = new JavaObject("android.os.Bundle");
            Assert.Same(inner.Device, bundle.Device);
            // The construction is recorded in the log of the inner device, the one the handle went
            // to.
            Assert.Single(inner.Calls.Snapshot(), c => c.Kind == JavaCallKind.Construct);
        }

        using var after = new JavaObject("android.os.Bundle");
        Assert.Same(outer.Device, after.Device);
    }

    [Fact]
    public async Task EnteredDevice_FlowsIntoTasksStartedFromTheTest()
    {
        using var fixture = new DeviceFixture();

        var seen = await Task.Run(() => DesktopDevice.Current);

        Assert.Same(fixture.Device, seen);
    }

    [Fact]
    public void CallLog_WaitFor_SeesACallMadeOnAnotherThread_AndClearEmptiesIt()
    {
        using var fixture = new DeviceFixture();
        using var bundle = new JavaObject("android.os.Bundle");

        fixture.Device.JavaThread.Post(() => bundle.Call("putInt", "late", 1));
        // The put runs on the Java thread, so the test waits for its record instead of reading the
        // log at once.
        var call = fixture.Calls.WaitFor(c => c.IsCallTo("putInt"), TimeSpan.FromSeconds(10));

        Assert.NotNull(call);
        Assert.Equal(new object?[] { "late", 1 }, call.Arguments);
        fixture.Calls.Clear();
        Assert.Empty(fixture.Calls.Snapshot());
        // After Clear the earlier call no longer counts, and the wait ends with null when its time
        // is up.
        Assert.Null(fixture.Calls.WaitFor(c => c.IsCallTo("putInt"), TimeSpan.FromMilliseconds(20)));
    }

    [Fact]
    public void WorkPostedAfterShutDown_IsDroppedWithAWarning()
    {
        using var fixture = new DeviceFixture();
        var ran = false;
        fixture.Device.JavaThread.Post(() => { });
        // The fixture disposes the device again at the end of the test, so Dispose has to accept a
        // second call.
        fixture.Device.Dispose();

        fixture.Device.JavaThread.Post(() => ran = true);

        // Dropped work does not count as pending, otherwise this wait would time out.
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(1)));
        Assert.False(ran);
        Assert.Contains(fixture.Lines, l => l.Message.Contains("after the device was shut down"));
    }
}
