/*
 * Drives the real cloud-save client with a seeded stream of random answers and checks after each
 * round that the local save still holds. `Exchange` picks the kind of reply, `Answer` builds a
 * body for it, and `Values` and `Value` fill that body with keys and values of fitting and
 * unfitting types. The test's loop asks for a sync, lets a few frames run and checks the save and
 * the sync state. Everything draws from one shared `_random`, so adding or moving a draw changes
 * each answer after it.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Phase = Brinehold.Backend.CloudSave.SyncPhase;

namespace Brinehold.Game.Tests.Backend.CloudSave;

/// <summary>
/// Ten thousand malformed, mistyped, oversized and hostile sync and bootstrap answers through the real
/// client: nothing escapes, the record stays valid and readable, and the player's name (never synced) stays.
/// (An adopted save of an older schema re-runs the record's migration, which may reset settings.)
/// </summary>
public sealed class CloudSaveFuzzTests : IDisposable
{
    private readonly CloudSaveFixture _f = new();
    /// <summary>
    /// The fixed seed repeats the same draws on each run, so a failing round can be reproduced.
    /// </summary>
    private readonly Random _random = new(20261228);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Mixes synced keys with local, mirrored, unknown and malformed ones, so that a single answer
    /// can carry both usable and unusable entries.
    /// </summary>
    private static readonly string[] Keys =
    [
        "Oil", "Gold", "Energy", "PlayerXp", "BestFireAccuracy01", "PowerupCards", "ActiveLocationId", "MenuOpenCount", "ShareRewardClaimed",
        "FirstInstallUtcTicks", "CompletedTutorialStepIds", "MenuPromoCampaignProgress", "Locations.coast", "Locations.rig", "Locations.new_one",
        "PlayerName", "CloudPlayerId", "Version", "UnboundIapGrants", "SoundVolume", "CurrentDayNumber", "Oil\n", "Locations.", "Locations.bad id",
        "a.b.c", "", "Locations.x\n", "Unknown_Key",
    ];

    private JsonNode? Value(int depth = 0)
    {
        // Past depth 3 the draw leaves out cases 9 to 11, which nest the most. Case 8 can still
        // nest one value, at a chance of one in nine per level, so the depth has no hard cap but
        // ends quickly.
        switch (_random.Next(depth > 3 ? 9 : 12))
        {
            case 0: return _random.Next(-5, 100000);
            // Parsed from text because these numbers must reach the client as JSON literals;
            // 1e400, for one, lies beyond the range of a double.
            case 1: return JsonDom.Parse(_random.Next(3) switch { 0 => "1e400", 1 => "99999999999999999999999", _ => "-1.7976931348623157e308" });
            case 2: return _random.NextDouble() * 10;
            case 3: return "text" + _random.Next(10);
            case 4: return _random.Next(2) == 0;
            case 5: return null;
            case 6: return long.MaxValue;
            case 7: return JsonDom.Parse("5.0");
            case 8: return new JsonObject { ["LocationId"] = _random.Next(2) == 0 ? "coast" : "elsewhere", ["CurrentDayNumber"] = _random.Next(-3, 50), ["WeaponLevels"] = Value(depth + 1) };
            case 9: return new JsonArray(Value(depth + 1), Value(depth + 1));
            case 10: return new JsonObject { ["k"] = Value(depth + 1) };
            default: return new JsonArray(new JsonObject { ["CardId"] = _random.Next(-2, 40), ["Count"] = Value(depth + 1) });
        }
    }

    private JsonObject Values(int count)
    {
        var values = new JsonObject();
        // A key drawn twice overwrites its earlier value, so the object may hold fewer than
        // `count` entries.
        for (int i = 0; i < count; i++) values[Keys[_random.Next(Keys.Length)]] = Value();
        return values;
    }

    private static string Deep(int depth) => new string('[', depth) + new string(']', depth);

    private string Answer(bool bootstrap)
    {
        // Draws 0 to 7 return a broken or odd body at once. Draws 8 to 13, six in fourteen, fall
        // through to the well-formed envelope below, whose values may still be wrong.
        switch (_random.Next(14))
        {
            case 0: return "";
            case 1: return "not json {";
            case 2: return _random.Next(2) == 0 ? "[1,2,3]" : "\"text\"";
            case 3: return "{\"overrides\":" + Deep(500) + "}";
            case 4: return "{\"revision\":\"7\",\"overrides\":[1],\"rejected\":{\"a\":1},\"save_id\":5,\"schema_version\":\"x\",\"source\":3,\"data\":[]}";
            case 5: return "{\"revision\":1e400,\"score\":99999999999999999999999,\"schema_version\":4294967296}";
            case 6: return "{\"revision\":" + _random.Next(-10, 3) + "}"; // revisions going back
            case 7: return "{\"a\":1,\"a\":2}";
        }
        var answer = new JsonObject { ["save_id"] = "s-" + _random.Next(3), ["revision"] = _random.Next(0, 1000), ["schema_version"] = _random.Next(0, 40), ["score"] = _random.Next() };
        if (bootstrap)
        {
            answer["source"] = _random.Next(4) switch { 0 => "uploaded", 1 => "server", 2 => "SERVER", _ => "" };
            if (_random.Next(4) > 0) answer["data"] = Values(_random.Next(0, 12));
        }
        else
        {
            answer["overrides"] = Values(_random.Next(0, 6));
            answer["rejected"] = new JsonArray("Oil", 5, null, "Locations.coast");
        }
        return CloudSaveJson.Write(answer);
    }

    /// <summary>
    /// Three draws in twenty are an HTTP error or a lost connection. The other seventeen answer
    /// 200, and only these call `Answer` and so use up further random draws.
    /// </summary>
    private FakeExchange Exchange(bool bootstrap) => _random.Next(20) switch
    {
        0 => FakeExchange.Answer(500, "<html>"),
        1 => FakeExchange.Answer(429, "{\"error\":5}"),
        2 => FakeExchange.NoConnection(),
        _ => FakeExchange.Answer(200, Answer(bootstrap)),
    };

    [Fact]
    public void Ten_thousand_hostile_answers_leave_a_valid_readable_save_and_keep_what_stays_on_the_device()
    {
        _f.Env.Engine.AllowErrors();
        _f.SignInAndBind();
        _f.Save.PlayerName = "ناخدا";
        _f.Commit();
        int answers = 0;
        _f.Sync = _ => { answers++; return Exchange(false); };
        _f.Bootstrap = _ => { answers++; return Exchange(true); };
        int iterations = 0;
        // The second bound ends the loop if the client stops asking; the count checked after the
        // loop then fails instead of the test hanging.
        while (answers < 10_000 && iterations++ < 40_000)
        {
            var cloud = _f.Cloud;
            Assert.False(cloud.IsOff, cloud.OffReason);
            if (_random.Next(6) == 0) cloud.DebugForgetBinding(); // the next answer is a bootstrap's
            // An adopted answer can leave Oil negative, so it is raised to zero before the
            // increment. The local edit gives the next answer something to conflict with.
            if (_random.Next(3) == 0) { _f.Save.Oil = Math.Max(0, _f.Save.Oil) + 1; _f.Manager.CommitSave(); }
            cloud.RequestSync();
            _f.Env.Engine.StepFrames(3, 0.5f);
            var save = _f.Save;
            Assert.Equal("ناخدا", save.PlayerName);
            Assert.True(SaveData.TryFromJson(save.ToJson(), out var copy));
            // The result is not needed: the call must only get through the reread copy without
            // throwing.
            CloudSaveJson.Flatten(copy!);
            Assert.All(cloud.State!.Shadow, p => Assert.True(CloudSaveJson.IsSyncedKey(p.Key) && CloudSaveJson.IsValidKey(p.Key), p.Key));
        }
        Assert.True(answers >= 10_000, answers + " answers");
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message.StartsWith("[Engine]", StringComparison.Ordinal));
        // The save has to be on disk before it is loaded again, or the checks below could read an
        // older record.
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(5));
        var reread = SaveSystem.LoadOrCreate();
        Assert.Equal("ناخدا", reread.PlayerName);
        Assert.True(CloudSaveState.Load().InstallId.Length == 32);
    }
}
