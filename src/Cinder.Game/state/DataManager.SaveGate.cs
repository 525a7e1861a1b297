using Cinder.Engine;
using Cinder.Engine.Storage;

namespace Cinder.Game.State;

/// <summary>What a commit of the game's progress came to.</summary>
public enum SaveCommit
{
    /// <summary>The record is on the disk: written, flushed and moved into place, its folder flushed.</summary>
    OnDisk,
    /// <summary>The record was stored but the disk did not take it (full, read-only, blocked); the next commit tries again.</summary>
    NotOnDisk,
    /// <summary>No save runs now (before the start-up load, while saving is off, with broken tables): nothing was written.</summary>
    Skipped,
}

// The save gate: the one way progress reaches the disk. Whatever grants goods or progress commits
// through Commit before the player sees the result, so a kill right after the result shows loses
// nothing; the periodic autosave hands its record to the disk writer without waiting for it. Only
// this file calls SaveDataFile.
public sealed partial class DataManager
{
    /// <summary>
    /// Saves the whole state and waits until the record is on the disk. <paramref name="reason"/>
    /// names the grant or event in the log. Every grant of goods or progress calls this before its
    /// result is shown; callers that must not confirm a delivery the disk has not got (the store's
    /// journal) read the outcome.
    /// </summary>
    public SaveCommit Commit(string reason)
    {
        var stored = StoreRecord(waitForDisk: true, reason);
        var outcome = stored switch
        {
            null => SaveCommit.Skipped,
            true => SaveCommit.OnDisk,
            false => SaveCommit.NotOnDisk,
        };
        if (outcome != SaveCommit.Skipped) LastCommitOnDisk = outcome == SaveCommit.OnDisk;
        return outcome;
    }

    /// <summary>
    /// The periodic save: the record is handed to the disk writer and the frame goes on (a failure
    /// is taken up by the next save). Nothing a player was just shown depends on it.
    /// </summary>
    public void CommitInBackground(string reason)
    {
        if (StoreRecord(waitForDisk: false, reason) != null) LastCommitOnDisk = false;
    }

    /// <summary>Whether the last commit that ran is known to be on the disk (a background save counts as not known).</summary>
    public bool LastCommitOnDisk { get; private set; }
}
