/*
 * Damages a record's JSON or its sealed envelope with a seeded generator and feeds the result to
 * SaveSystem, either as raw text through TryLoadFromRaw or as files through LoadOrCreate.
 * TypicalRecord supplies the healthy state and Damage applies one kind of harm per case. Because
 * the seeds are fixed, the case number in a failure message is enough to replay it.
 */
using System.Text;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>
/// Seeded damage to files the game wrote, as a disk fault or an edit would leave them: loading never
/// throws, and whenever the main file is unreadable a valid backup is what loads.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Fills several lists and nested objects so that damage can strike more than flat numbers.
    /// </summary>
    private static SaveData TypicalRecord()
    {
        var s = SaveSystem.CreateNew();
        s.Oil = 1234;
        s.Gold = 560;
        s.AddPowerupCard("gun-rapid-fire", 3);
        s.CompletedTutorialStepIds.Add("intro.aim");
        s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "1:3:0:10", Progress = 4 });
        s.ClaimedLevelRewardDayNumbers.Add(2);
        s.UnboundIapGrants.Add(new UnboundIapGrant { Sku = "pack.small", Gold = 100, CardIds = { "gun-rapid-fire" } });
        s.EnsureValidShape();
        return s;
    }

    // Damage kinds: bit flips, a byte replaced by a JSON-significant one, a cut, a spliced escape.
    private static string Damage(string text, Random rng)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        switch (rng.Next(5))
        {
            case 0:
                // One to three bits are flipped. The bytes may no longer be valid UTF-8, and
                // GetString then puts in replacement characters instead of throwing.
                for (int i = rng.Next(1, 4); i > 0; i--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                return Encoding.UTF8.GetString(bytes);
            case 1:
                // The bound 12 is the length of the byte literal and must change with it.
                bytes[rng.Next(bytes.Length)] = "{}[]\":,0-e\\n"u8[rng.Next(12)];
                return Encoding.UTF8.GetString(bytes);
            case 2:
                // The cut point is below the length, so at least one character is lost and the
                // text may end up empty.
                return text[..rng.Next(text.Length)];
            case 3:
                int at = rng.Next(text.Length);
                string[] splices = ["\\ud800", "\\udfff", "null", "[]", "{}", "\"x\"", "1e999", "-0", "\\u0000"];
                return text[..at] + splices[rng.Next(splices.Length)] + text[at..];
            default:
                int from = rng.Next(text.Length), length = rng.Next(1, 40);
                return text.Remove(from, Math.Min(length, text.Length - from));
        }
    }

    [Fact]
    public void DamagedEnvelopesAndDamagedSealedRecordsNeverThrow()
    {
        var rng = new Random(20261227);
        var json = TypicalRecord().ToJson();
        var envelope = SecureLocalStore.Encrypt(json, SecureLocalStore.GameSaveDomain);
        for (int i = 0; i < 2000; i++)
        {
            // Half damage the envelope itself, half a record that is validly sealed around damaged JSON.
            var raw = i % 2 == 0
                ? Damage(envelope, rng)
                : SecureLocalStore.Encrypt(Damage(json, rng), SecureLocalStore.GameSaveDomain);
            // Record.Exception also catches a failed version assertion inside the lambda, so both
            // kinds of failure are reported with their case number.
            var ex = Record.Exception(() =>
            {
                if (SaveSystem.TryLoadFromRaw(raw, out var loaded)) Assert.Equal(SaveData.CurrentVersion, loaded!.Version);
            });
            Assert.True(ex is null, $"case {i}: {ex}");
        }
    }

    [Fact]
    public void ADamagedMainFileNeverHidesAValidBackup()
    {
        var rng = new Random(7);
        var record = TypicalRecord();
        Assert.True(SaveSystem.Save(record));
        var good = File.ReadAllText(_env.MainPath);
        for (int i = 0; i < 150; i++)
        {
            var damaged = Damage(good, rng);
            File.WriteAllText(_env.MainPath, damaged);
            File.WriteAllText(_env.BackupPath, good);
            // Readability must be judged before LoadOrCreate, which may rewrite the main file.
            bool mainReadable = SaveSystem.TryLoadFromRaw(damaged, out _);

            var loaded = SaveSystem.LoadOrCreate();

            Assert.Equal(1234, loaded.Oil);
            Assert.Equal(560, loaded.Gold);
            // It is not enough to load the backup: the main file must be readable again
            // afterwards.
            if (!mainReadable) Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out _), $"case {i}: the backup was not written back");
        }
    }
}
