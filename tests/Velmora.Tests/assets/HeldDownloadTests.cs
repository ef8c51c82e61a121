using Driftwell.PublisherService.Faults;
using Velmora.Assets;
using Velmora.Tests.Host;
using Velmora.Web;

namespace Velmora.Tests.Assets;

/// <summary>
/// A download's outcome as a replay gets it: held, it resumes on the main thread a fixed number of
/// frames after the request, the frame waiting for a download that is late; not held, it resumes at
/// the first pump after the download ends.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class HeldDownloadTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const string Node = """{"timeout": 5000, "temporaryResourcesRetention": 7}""";
    private const int HeldFrames = 2;
    private const int LateMilliseconds = 400;

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void LateDownload_HeldResumesOnItsFixedFrame_NotHeldAsSoonAsItEnds(bool held, bool exists)
    {
        var file = $"temp/held/{held}-{exists}.png";
        var url = exists ? publisher.Add(file, TestImages.Png(4)) : publisher.ContentUrl + "/" + file;
        publisher.Faults(new FaultRule { Route = "/content/temp/held/", Kind = FaultKind.Latency, Milliseconds = LateMilliseconds });
        try
        {
            using var scope = new AssetsScope(Node);
            if (held) ResponseRelease.HoldForFrames(scope.Engine, HeldFrames);
            var outcomes = new List<(bool Succeeded, int Frame, int Thread)>();
            void Record(bool succeeded) => outcomes.Add((succeeded, scope.Engine.FrameCount, Environment.CurrentManagedThreadId));

            var requested = scope.Engine.FrameCount;
            scope.Service.DownloadTemporaryResource(url, 1, null, _ => Record(true), _ => Record(false));
            scope.Frames(HeldFrames);

            var main = Environment.CurrentManagedThreadId;
            if (held)
            {
                // The second frame waited for the late download instead of going on without it.
                Assert.Equal([(exists, requested + HeldFrames, main)], outcomes);
                scope.Frames(3);
                Assert.Single(outcomes);
                return;
            }
            Assert.Empty(outcomes);
            Assert.True(scope.RunUntil(() => outcomes.Count > 0), "the download did not end");
            Assert.Equal((exists, main), (outcomes[0].Succeeded, outcomes[0].Thread));
            Assert.True(outcomes[0].Frame > requested + HeldFrames, $"resumed at frame {outcomes[0].Frame}");
        }
        finally
        {
            ResponseRelease.Free();
            publisher.Faults();
        }
    }
}
