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
        if (stored != null) _dropsSaveDue = -1; // the record holds the drops too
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
        if (StoreRecord(waitForDisk: false, reason) == null) return;
        LastCommitOnDisk = false;
        _dropsSaveDue = -1;
    }

    /// <summary>
    /// How long (real seconds) a monster's drop waits for the drops after it before their one
    /// background save: a burst of kills costs one save, not one a drop.
    /// </summary>
    public const float DropsSaveWait = 1f;

    // When the background save of the drops not yet saved is due (real time), or -1 for none.
    private float _dropsSaveDue = -1;

    /// <summary>
    /// A drop of the autosave's kind reached the player (a monster's material): its record goes to
    /// the disk writer with the drops of the next <see cref="DropsSaveWait"/> seconds in one
    /// background save (<see cref="CommitDueDrops"/>), or sooner with any other save, which holds
    /// them too. Nothing a player was just shown depends on it, as with the periodic save.
    /// </summary>
    public void CommitDropInBackground()
    {
        float now = Time.RealtimeSinceStartup;
        if (_dropsSaveDue < 0) _dropsSaveDue = now + DropsSaveWait;
        else if (now >= _dropsSaveDue) CommitDueDrops(); // a frame that checks has not come since
    }

    /// <summary>Hands the drops' record to the disk writer once their wait is over (the battle calls it every frame).</summary>
    public void CommitDueDrops()
    {
        if (_dropsSaveDue >= 0 && Time.RealtimeSinceStartup >= _dropsSaveDue) CommitInBackground("drops");
    }

    /// <summary>Whether drops wait for their background save.</summary>
    public bool DropsAwaitSave => _dropsSaveDue >= 0;

    /// <summary>Whether the last commit that ran is known to be on the disk (a background save counts as not known).</summary>
    public bool LastCommitOnDisk { get; private set; }
}
