/*
 * Checks the pure JSON rules of the cloud save without a server or a scene: how a save is
 * flattened into keys, which keys and values are accepted, when two values count as equal, and how
 * server values become a patch. `J` parses the JSON literals through the same parser the client
 * code offers. `SyncedTopLevel` is the expected key list shared by the flatten test and the
 * default-patch test. The log capture lets the location test count warnings.
 */
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Backend.CloudSave;

public sealed class CloudSaveJsonTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The forty top-level keys that take part in syncing. The tests sort both sides, so the order
    /// here is free, but a key added to or removed from the synced set must change here too.
    /// </summary>
    private static readonly string[] SyncedTopLevel =
    [
        "Oil", "Gold", "Energy", "ShareRewardClaimed", "MenuSignUpPromptShown", "MenuStoryCompleted", "AllTutorialsSkipped", "PlayerXp",
        "BestDestroyedShips", "BestUsedAmmunition", "BestFireAccuracy01", "BestSurvivedSeconds", "BestMaximumCombo", "BestDamageDealt",
        "SpecialDroneCount", "SpecialHypersonicMissileCount", "SpecialFreezeSpellCount", "HasUsedSpecialDrone", "PowerupCards",
        "ClaimedMapRewardLocationIds", "ActiveTutorialStepId", "CompletedTutorialStepIds", "SkippedTutorialSequenceIds", "SeenShipTutorialIds",
        "EnergyLastUtcTicks", "LastFreeOilClaimUtcTicks", "FirstInstallUtcTicks", "StarterPackBought", "SpecialPackBought",
        "FirstGoldPurchaseBonusClaimed", "MenuOpenCount", "StarterPackPopupLevel4Pending", "StarterPackPopupLevel4Shown",
        "StarterPackPopupSecondOpenShown", "StarterPackPopupLevel9Pending", "StarterPackPopupLevel9Shown", "StarterPackPopupUnderSixHoursShown",
        "MenuPromoCampaignProgress", "ActiveLocationId", "SeenUnlockedLocationCount",
    ];

    private static JsonNode? J(string text) => CloudSaveJson.Parse(text);

    [Fact]
    public void The_flat_form_holds_the_forty_synced_keys_and_one_key_per_location_and_nothing_local_or_mirrored()
    {
        var save = new SaveData();
        save.EnsureValidShape();
        save.Oil = 77;
        save.PlayerName = "ناخدا";
        save.CloudPlayerId = "p-1";
        var flat = CloudSaveJson.Flatten(save);
        // Location keys are split off first because their number depends on the save, while the
        // top-level set is fixed.
        var top = flat.Select(p => p.Key).Where(k => !k.StartsWith("Locations.", StringComparison.Ordinal)).ToList();
        Assert.Equal(SyncedTopLevel.Order(StringComparer.Ordinal), top.Order(StringComparer.Ordinal));
        Assert.Equal(22, CloudSaveJson.MirrorKeys.Count);
        Assert.Contains("CurrentDayNumber", CloudSaveJson.MirrorKeys);
        // "Locations" itself must be missing too: the list travels as one key per entry, never as
        // a whole.
        foreach (var key in CloudSaveJson.LocalOnly.Concat(CloudSaveJson.MirrorKeys).Append("Locations")) Assert.False(flat.ContainsKey(key), key);
        var locations = flat.Where(p => p.Key.StartsWith("Locations.", StringComparison.Ordinal)).ToList();
        Assert.Equal(save.Locations!.Count, locations.Count);
        // The part after the prefix has to equal the id inside the value, as "Locations.coast"
        // does with a LocationId of "coast".
        Assert.All(locations, l => Assert.Equal(l.Key["Locations.".Length..], (string)l.Value!["LocationId"]!));
        Assert.Equal(77, (int)flat["Oil"]!);
    }

    [Theory]
    [InlineData("has space")]
    [InlineData("دریا")]
    [InlineData("dot.ted")]
    public void A_location_the_server_cannot_store_is_not_sent_and_warns_once_per_flatten(string id)
    {
        var save = new SaveData();
        save.EnsureValidShape();
        save.Locations!.Add(new LocationProgress { LocationId = id });
        // Only the difference is checked, so warnings logged while the save was set up do not
        // count.
        var before = _log.Warnings.Count();
        var flat = CloudSaveJson.Flatten(save);
        Assert.DoesNotContain(flat, p => p.Key == "Locations." + id);
        Assert.Equal(1, _log.Warnings.Count() - before);
    }

    /// <summary>
    /// The newline cases matter because `$` in a .NET regular expression also matches before a
    /// final newline, which would let "Oil\n" through. The hyphen cases show that the rule differs
    /// by part: "Locations.coast-2" passes, "Oil-x" does not. One dot is the limit, and the text
    /// after it may not be empty.
    /// </summary>
    [Theory]
    [InlineData("Oil", true)]
    [InlineData("Locations.coast", true)]
    [InlineData("Locations.coast-2", true)]
    [InlineData("_x.y", true)]
    [InlineData("Oil\n", false)]
    [InlineData("Locations.coast\n", false)]
    [InlineData("1Oil", false)]
    [InlineData("Oil-x", false)]
    [InlineData("a.b.c", false)]
    [InlineData("Locations.", false)]
    [InlineData("", false)]
    public void Keys_match_the_pattern_to_the_true_end_of_the_text(string key, bool valid) => Assert.Equal(valid, CloudSaveJson.IsValidKey(key));

    /// <summary>
    /// The literal form counts as well as the number: 5.0 is refused for the integer Oil though it
    /// is whole. The range cases sit on the limits: -2147483648 is the smallest int and passes,
    /// 2147483648 is one above the largest and fails. 1e39 fails because a float ends near 3.4e38.
    /// An unknown key has no field type to check against, so its value passes.
    /// </summary>
    [Theory]
    [InlineData("Oil", "5", true)]
    [InlineData("Oil", "5.0", false)]
    [InlineData("Oil", "12.5", false)]
    [InlineData("Oil", "\"5\"", false)]
    [InlineData("Oil", "2147483648", false)]
    [InlineData("Oil", "-2147483648", true)]
    [InlineData("Oil", "null", false)]
    [InlineData("FirstInstallUtcTicks", "9223372036854775807", true)]
    [InlineData("FirstInstallUtcTicks", "9223372036854775808", false)]
    [InlineData("BestFireAccuracy01", "1", true)]
    [InlineData("BestFireAccuracy01", "0.5", true)]
    [InlineData("BestFireAccuracy01", "1e39", false)]
    [InlineData("ShareRewardClaimed", "true", true)]
    [InlineData("ShareRewardClaimed", "1", false)]
    [InlineData("PowerupCards", "[]", true)]
    [InlineData("PowerupCards", "{}", false)]
    [InlineData("Locations.coast", "{}", true)]
    [InlineData("Locations.coast", "[]", false)]
    [InlineData("SomethingNew", "\"x\"", true)]
    public void Values_are_checked_by_the_kind_and_the_field_type(string key, string value, bool valid) =>
        Assert.Equal(valid, CloudSaveJson.IsValidValue(key, J(value)));

    /// <summary>
    /// Object members compare in any order, array items by position. A null `b` stands for a
    /// missing value, which equals JSON null but not 0. 0.10000000149011612 is the float 0.1
    /// widened to a double, so a value that passed through a float field must not look changed. The
    /// twenty-digit number fits no 64-bit integer and still has to equal itself.
    /// </summary>
    [Theory]
    [InlineData("1", "1.0", true)]
    [InlineData("5", "6", false)]
    [InlineData("null", null, true)]
    [InlineData("0", null, false)]
    [InlineData("0.1", "0.10000000149011612", true)]
    [InlineData("\"a\"", "\"a\"", true)]
    [InlineData("\"1\"", "1", false)]
    [InlineData("{\"a\":1,\"b\":[true]}", "{\"b\":[true],\"a\":1.0}", true)]
    [InlineData("{\"a\":1}", "{\"a\":1,\"b\":2}", false)]
    [InlineData("[1,2]", "[2,1]", false)]
    [InlineData("[1,2]", "[1.0,2]", true)]
    [InlineData("99999999999999999999", "99999999999999999999", true)]
    public void Values_compare_by_meaning(string a, string? b, bool equal)
    {
        Assert.Equal(equal, CloudSaveJson.SemanticEquals(J(a), b is null ? null : J(b)));
        // The comparison must give the same answer with its sides swapped.
        Assert.Equal(equal, CloudSaveJson.SemanticEquals(b is null ? null : J(b), J(a)));
    }

    [Fact]
    public void A_patch_takes_valid_synced_values_skips_unusable_ones_and_ignores_local_and_mirror_keys()
    {
        // The raw string keeps `\n` as a JSON escape, so the parser turns it into a real newline
        // inside the key.
        var values = (JsonObject)J("""
            {"Oil":"12","Gold":12.5,"BestFireAccuracy01":1,"PlayerXp":40,"PlayerName":"x","CurrentDayNumber":9,"Unknown":3,
             "Locations.rig":{"LocationId":"coast","CurrentDayNumber":4},"Locations.bad id":{},"Locations.coast\n":{},"Locations.shore":5}
            """)!;
        var patch = CloudSaveJson.BuildPatch(values, false);
        // A key ends in one of three ways: applied, skipped, or left out of both lists.
        // PlayerName, CurrentDayNumber and Unknown take the third way, while Oil as text and Gold
        // as 12.5 are synced keys with unusable values and are skipped.
        Assert.Equal(["BestFireAccuracy01", "Locations.rig", "PlayerXp"], patch.AppliedKeys.Order(StringComparer.Ordinal));
        Assert.Equal(["Gold", "Locations.bad id", "Locations.coast\n", "Locations.shore", "Oil"], patch.Skipped.Order(StringComparer.Ordinal));
        var top = (JsonObject)J(patch.TopLevelJson!)!;
        Assert.Equal(["BestFireAccuracy01", "PlayerXp"], top.Select(p => p.Key));
        var rig = Assert.Single(patch.Locations);
        // The key decides the id: the value says "coast", but the entry came under
        // "Locations.rig".
        Assert.Equal("rig", rig.LocationId);
        Assert.Equal(4, rig.CurrentDayNumber);
    }

    [Fact]
    public void A_patch_with_defaults_and_no_values_gives_every_default_top_level_value_and_applies_nothing()
    {
        // With `true` the patch also fills in defaults for synced keys the values lack. They do
        // not count as applied, since no value came in for them.
        var patch = CloudSaveJson.BuildPatch(new JsonObject(), true);
        Assert.Empty(patch.AppliedKeys);
        Assert.Empty(patch.Skipped);
        Assert.Empty(patch.Locations);
        var top = (JsonObject)J(patch.TopLevelJson!)!;
        Assert.Equal(SyncedTopLevel.Order(StringComparer.Ordinal), top.Select(p => p.Key).Order(StringComparer.Ordinal));
        // Without defaults and values there is no top-level part at all: null, not an empty
        // object.
        Assert.Null(CloudSaveJson.BuildPatch(new JsonObject(), false).TopLevelJson);
    }

    [Fact]
    public void The_synced_subset_keeps_synced_keys_in_order_as_copies()
    {
        var values = (JsonObject)J("""{"Gold":1,"Version":31,"Locations.rig":{},"CurrentDayNumber":2,"Oil":3}""")!;
        var subset = CloudSaveJson.SyncedSubset(values);
        Assert.Equal(["Gold", "Locations.rig", "Oil"], subset.Select(p => p.Key));
        // Changing the subset must leave the source alone. A JsonNode can have only one parent, so
        // the nodes could not be shared between the two objects anyway.
        subset["Oil"] = 9;
        Assert.Equal(3, (int)values["Oil"]!);
    }
}
