/*
 * Plays trips and purchases through GameRun and compares the headless audio backend's list of
 * played sounds with the exact sequence expected. The list accumulates from the start of the run,
 * so each later assertion repeats the earlier sounds, and an extra or repeated one fails the test.
 * Music is checked through its own flag.
 */
using Driftwell.Engine;
using Driftwell.Engine.Audio;
using Driftwell.Game.Tests.Ship;

namespace Driftwell.Game.Tests.Audio;

/// <summary>What a trip asks the engine to play, in order: one sound per event a player should hear.</summary>
public class TripSoundTests
{
    private static IReadOnlyList<SoundId> Played(GameRun run) => run.Test.Backend.Audio.Played;

    [Fact]
    public void Trip_StartsNetsCapturesRefusesAndSells_InThatOrder()
    {
        using var run = new GameRun(configure: CaptureSea.Configure);
        Assert.True(run.Test.Backend.Audio.MusicPlaying, "the music loop did not start with the scene");
        // The list is empty while the music plays, so the loop does not count as a played sound.
        Assert.Empty(Played(run));

        run.StartTrip();
        Assert.Equal([SoundId.Start], Played(run));

        // One piece the net takes, one too strong for it: one capture and one refusal for the whole loop.
        run.AddPiece(CaptureSea.Cluster.X - 0.5f, CaptureSea.Cluster.Y, level: 1, value: 4, weight: 1f);
        run.AddPiece(CaptureSea.Cluster.X + 0.5f, CaptureSea.Cluster.Y, level: 3, value: 9, weight: 1f);
        // A second level 1 piece: two captures in one loop must still give a single Capture sound.
        // The pieces lie 0.5 from the centre, well inside the default loop radius of 5, where they
        // are surely enclosed.
        run.AddPiece(CaptureSea.Cluster.X, CaptureSea.Cluster.Y + 0.5f, level: 1, value: 2, weight: 1f);
        run.LoopAround(CaptureSea.Cluster);
        Assert.Equal([SoundId.Start, SoundId.NetLaid, SoundId.Capture, SoundId.Refusal], Played(run));

        run.SailIntoPort();
        Assert.Equal(PlayerController.FinishedState, run.State);
        Assert.Equal([SoundId.Start, SoundId.NetLaid, SoundId.Capture, SoundId.Refusal, SoundId.Sale], Played(run));
        // The headless run says nothing of sound in its log.
        Assert.DoesNotContain(run.Test.Lines, l => l.Message.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void LoopRoundNothing_IsNeitherACaptureNorARefusal()
    {
        using var run = new GameRun(configure: CaptureSea.Configure);
        run.StartTrip();
        run.LoopAround(CaptureSea.Cluster);
        Assert.Equal([SoundId.Start, SoundId.NetLaid], Played(run));
    }

    public static TheoryData<string, int, Action<PlayerController, DriftwellGame>, bool> Purchases => new()
    {
        { "an upgrade paid for", 100, (p, _) => p.UpgradeSpeed(), true },
        { "an upgrade not affordable", 5, (p, _) => p.UpgradeSpeed(), false },
        { "a ship bought", 500, BuyTrawler, true },
        { "a ship not affordable", 50, BuyTrawler, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchase_SoundsOnlyWhenItIsMade(string what, int currency, Action<PlayerController, DriftwellGame> buy, bool sounds)
    {
        // The currency is stored before the scene loads, so the game starts with the row's amount.
        using var run = new GameRun(configure: c => c.objectsPerRow = 0, beforeLoad: e => e.Prefs.SetInt(StatKeys.CollectedCurrency, currency));
        buy(run.Player, run.Game);
        SoundId[] expected = sounds ? [SoundId.Purchase] : [];
        // SequenceEqual inside Assert.True lets the failure message name the row and list what was
        // played.
        Assert.True(expected.SequenceEqual(Played(run)), $"{what}: played [{string.Join(", ", Played(run))}]");
    }

    [Fact]
    public void MutedGame_AsksForNothingThatReachesTheOutput_ButKeepsItsMusicWish()
    {
        using var run = new GameRun(configure: CaptureSea.Configure, beforeLoad: e => e.Prefs.SetInt(AudioSystem.MutedKey, 1));
        run.StartTrip();
        Assert.Empty(Played(run));
        Assert.False(run.Test.Backend.Audio.MusicPlaying);
        // The key press takes effect in the frame that follows. Nothing restarts the music here,
        // so hearing it after unmuting shows that the request made while muted was kept; the
        // stored setting must go back to 0 as well.
        run.Test.Backend.PressMuteKey();
        run.Frame();
        Assert.True(run.Test.Backend.Audio.MusicPlaying);
        Assert.Equal(0, run.Engine.Prefs.GetInt(AudioSystem.MutedKey));
    }

    private static void BuyTrawler(PlayerController player, DriftwellGame game)
    {
        var trawler = game.Ships.Single(s => s.Template.Name == "Trawler");
        // Both calls run whether or not the ship is affordable: together they must give one
        // Purchase sound with 500 and none with 50.
        player.BuyShip(trawler.Price);
        player.ChooseShip(trawler.Template);
    }
}
