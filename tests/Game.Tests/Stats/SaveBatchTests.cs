/*
 * Checks that a purchase writes its stats, and a bought ship's own key, in a single commit. A
 * second SQLite connection takes the write lock on the preferences database, the player buys while
 * it is held, and the engine's preferences are disposed before the lock goes, so the write cannot
 * land. The one error line in the log must then report one commit and name the expected keys.
 */
using Driftwell.Engine;
using Microsoft.Data.Sqlite;

namespace Driftwell.Game.Tests.Stats;

/// <summary>A save is one commit: held up by another program and never landed, it is reported as one commit with every key of it.</summary>
public class SaveBatchTests
{
    // The stats save writes 15 keys; a purchase adds the ship's.
    public static TheoryData<string, string[]> Saves => new()
    {
        { "upgrade", [StatKeys.NetLength, StatKeys.NetLengthCost, StatKeys.CollectedCurrency, StatKeys.MovementSpeed, StatKeys.CurrencyLevelCost] },
        { "ship purchase", ["Trawler", StatKeys.CollectedCurrency, StatKeys.NetLengthCost, StatKeys.CurrencyLevelCost] },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Save_IsOneCommitOfAllItsKeys(string save, string[] keys)
    {
        using var run = new GameRun(configure: c => c.objectsPerRow = 0, beforeLoad: e => e.Prefs.SetInt(StatKeys.CollectedCurrency, 150));
        using (var other = new SqliteConnection($"Data Source={run.Engine.Prefs.Path};Pooling=false"))
        {
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // BEGIN IMMEDIATE takes SQLite's write lock at once, and no COMMIT follows, so the
                // lock lasts until this connection closes.
                begin.CommandText = "BEGIN IMMEDIATE; INSERT OR REPLACE INTO prefs VALUES ('other program', 0, 1)";
                begin.ExecuteNonQuery();
            }
            if (save == "upgrade")
            {
                run.Player.UpgradeNetLength();
            }
            else
            {
                var trawler = run.Game.Ships.Single(s => s.Template.Name == "Trawler");
                run.Player.BuyShip(trawler.Price);
                run.Player.ChooseShip(trawler.Template);
            }
            // Must stay inside the block of the other connection: once that closes, the lock is
            // gone and the pending commit could land without an error.
            run.Engine.Prefs.Dispose();
        }

        var line = Assert.Single(run.Test.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"1 commit(s) of stored preferences ({(save == "upgrade" ? 15 : 16)} key(s))", line.Message);
        Assert.All(keys, key => Assert.Contains($"'{key}'", line.Message));
    }
}
