using Cinder.Engine.Storage;
using Cinder.Game.State;

namespace Model;

/// <summary>
/// The store transactions whose goods were granted but whose delivery the store has not yet been
/// told of. The list is a preference, set before the save record is written, so the goods and the
/// mark that they were granted reach the disk in the same write; a purchase the store reports
/// again after a quit in between is then confirmed without a second grant.
/// </summary>
public static class DeliveryJournal
{
    public const string Preference = "StoreGrantedPurchases";

    private static List<string> Read() =>
        Prefs.GetString(Preference, "").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static void Write(List<string> ids)
    {
        if (ids.Count == 0) Prefs.DeleteKey(Preference);
        else Prefs.SetString(Preference, string.Join('\n', ids));
    }

    public static bool WasGranted(string transactionId) => Read().Contains(transactionId);

    /// <summary>
    /// Marks the transaction as granted and commits the save record with it. The outcome says
    /// whether the goods and the mark are on the disk: only then may the store be told of the
    /// delivery. Otherwise the mark stays with the goods in memory, and the next commit that
    /// reaches the disk carries both.
    /// </summary>
    public static SaveCommit RecordGrant(string transactionId)
    {
        var ids = Read();
        if (!ids.Contains(transactionId)) ids.Add(transactionId);
        Write(ids);
        return DataManager.instance.Commit("store purchase");
    }

    /// <summary>The store knows of the delivery; the mark is no longer needed.</summary>
    public static void Forget(string transactionId)
    {
        var ids = Read();
        if (!ids.Remove(transactionId)) return;
        Write(ids);
        Prefs.Save();
    }

    /// <summary>A transaction id as the log shows it: only its last four characters.</summary>
    public static string Masked(string transactionId) =>
        transactionId.Length <= 4 ? "****" : "****" + transactionId[^4..];
}
