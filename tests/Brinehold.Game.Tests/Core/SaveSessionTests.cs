/*
 * Exercises the shared SaveSession and its background writer against real files in a temporary
 * folder. A test commits a record, makes writing impossible with Block, then calls Unblock and
 * waits, so it can compare what the session owed with what reached the disk. The session outlives
 * a single test, while a new SaveTestEnvironment sets the folder, keys and clock, and its Dispose
 * settles or discards owed writes before putting them back. A log capture has to start before
 * Block, because the failed writes report through the log.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

/// <summary>The save writer: coalescing, order, retries, and what a load sees while a write is still owed.</summary>
public sealed class SaveSessionTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    private readonly SaveSession _session = SaveSession.Shared;

    public void Dispose() => _env.Dispose();

    /// <summary>Points the data folder below a file, so every write fails until <see cref="Unblock"/>.</summary>
    private string Block()
    {
        // A plain file named "blocker" stands where a parent directory is needed, so
        // "blocker/saves" cannot be created until that file is deleted.
        var blocker = Path.Combine(_env.Folder, "blocker");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "saves");
        DataFolder.Override(folder);
        return folder;
    }

    private void Unblock() => File.Delete(Path.Combine(_env.Folder, "blocker"));

    [Fact]
    public void Commits_made_while_a_write_cannot_land_are_coalesced_and_only_the_newest_reaches_the_disk()
    {
        var save = SaveSystem.CreateNew();
        using var log = LogCapture.Start().ExpectError(@"^\[DataFolder\] Cannot create ");
        var folder = Block();
        // The counter belongs to the shared session and may already be above zero, so the
        // difference is what gets checked.
        long writesBefore = _session.WriteCount;
        for (int oil = 1; oil <= 5; oil++)
        {
            save.Oil = oil;
            Assert.True(_session.Commit(save));
        }
        Assert.False(_session.WaitUntilWritten(TimeSpan.FromMilliseconds(250)));
        Assert.True(_session.HasUnwritten);
        Assert.Contains(log.Warnings, w => w.StartsWith("Save write failed: ", StringComparison.Ordinal));

        Unblock();
        SaveTestEnvironment.WaitForWrites();
        Assert.Equal(_session.LastCommitted, _session.LastWritten);
        // Five commits, at most one write for the first and one for everything after it.
        Assert.InRange(_session.WriteCount - writesBefore, 1, 2);
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(Path.Combine(folder, SaveSystem.FileName)), out var onDisk));
        Assert.Equal(5, onDisk!.Oil);
        Assert.Equal(File.ReadAllText(Path.Combine(folder, SaveSystem.FileName)), File.ReadAllText(Path.Combine(folder, SaveSystem.BackupFileName)));
    }

    [Fact]
    public void A_batch_is_one_commit_at_its_end_even_when_it_is_left_by_an_exception()
    {
        var save = SaveSystem.CreateNew();
        using var spy = new CommitSpy();
        Action halfDone = () =>
        {
            // Leaving by the exception disposes this batch after the inner one has ended; that
            // last disposal makes the single commit, holding both Gold 10 and Oil 20.
            using var outer = _session.Batch();
            save.Gold = 10;
            _session.Commit(save);
            using (_session.Batch())
            {
                save.Oil = 20;
                _session.Commit(save);
            }
            Assert.Empty(spy.Commits);
            throw new InvalidOperationException("the action failed half-way");
        };
        Assert.Throws<InvalidOperationException>(halfDone);
        var commit = Assert.Single(spy.Commits);
        Assert.Equal((10, 20), (commit.Gold, commit.Oil));
        Assert.False(_session.InBatch);
    }

    [Fact]
    public void A_write_at_once_drops_an_older_commit_still_waiting_so_it_never_lands_afterwards()
    {
        var save = SaveSystem.CreateNew();
        using var log = LogCapture.Start().ExpectError(@"^\[DataFolder\] Cannot create ");
        var folder = Block();
        save.Oil = 1;
        Assert.True(_session.Commit(save));
        Assert.False(_session.WaitUntilWritten(TimeSpan.FromMilliseconds(150)));
        Unblock();
        save.Oil = 2;
        Assert.True(SaveSystem.Save(save));
        SaveTestEnvironment.WaitForWrites();
        // Gives a stale write of Oil 1 time to land, which would then show up in the file read
        // below.
        Thread.Sleep(200);
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(Path.Combine(folder, SaveSystem.FileName)), out var onDisk));
        Assert.Equal(2, onDisk!.Oil);
    }

    [Fact]
    public void A_load_while_the_last_commit_cannot_be_written_goes_on_from_that_commit_not_from_the_older_file()
    {
        var save = SaveSystem.CreateNew();
        save.Oil = 100;
        Assert.True(SaveSystem.Save(save));
        using var log = LogCapture.Start().ExpectError(@"^\[DataFolder\] Cannot create ");
        // Taken before Block moves the data folder, since the path follows the override and the
        // older file stays in the first folder.
        var mainPath = SaveSystem.PathFile;
        Block();
        save.Oil = 200;
        Assert.True(_session.Commit(save));

        var loaded = SaveSystem.LoadOrCreate();

        Assert.Equal(200, loaded.Oil);
        Assert.Contains(log.Warnings, w => w.Contains("the last commit is not on disk yet", StringComparison.Ordinal));
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(mainPath), out var older));
        Assert.Equal(100, older!.Oil);
        // The owed commit can land now, so teardown does not have to wait for its timeout and
        // discard it.
        Unblock();
        SaveTestEnvironment.WaitForWrites();
    }
}
