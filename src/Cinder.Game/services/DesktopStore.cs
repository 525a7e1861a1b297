using Cinder.Engine;

namespace Cinder.Game.Services;

/// <summary>
/// The desktop stand-in of the phone's in-app store. No money moves: a purchase is a question to
/// the player ("buy for this price?") that is confirmed or cancelled. A confirmed purchase is owed
/// to the game until the game confirms its delivery; owed purchases are kept in a small ledger in
/// the data folder, so one paid just before the game quit is reported again at the next start, as
/// a phone's store does. Tests can script every answer: approve, cancel, decline, leave it pending
/// (paid later), never answer, or fail the initialisation.
/// </summary>
public sealed class DesktopStore : IInAppStore
{
    /// <summary>How the stand-in answers a purchase.</summary>
    public enum Answer
    {
        /// <summary>Ask the player through <see cref="AskPlayer"/>; with nobody to ask, the purchase is cancelled.</summary>
        AskPlayer,
        Approve,
        Cancel,
        Decline,

        /// <summary>The payment is pending: the purchase is kept and reported when it settles, at the next start.</summary>
        Pending,

        /// <summary>No answer at all.</summary>
        Silent,
    }

    public const string LedgerFileName = "store_ledger.tsv";

    private readonly object _gate = new();
    private readonly List<StoreProduct> _products = new();
    private readonly Queue<Action> _due = new();
    private int _dueCount;
    private readonly List<(StorePurchase Purchase, bool Settled)> _ledger = new();
    private IStoreListener? _listener;
    private bool _initialized;

    /// <summary>The answer to the next purchases.</summary>
    public Answer Mode = Answer.AskPlayer;

    /// <summary>When set, the initialisation fails with this reason.</summary>
    public string? InitializeFailure;

    /// <summary>Localised prices by product id; a product without one has an empty price text.</summary>
    public readonly Dictionary<string, string> LocalizedPrices = new();

    /// <summary>Product ids the catalogue lists as not for sale.</summary>
    public readonly HashSet<string> Unavailable = new();

    /// <summary>
    /// The question to the player: shows the product and calls the answer (true: buy) once. It
    /// returns false when it cannot ask, and the purchase is then cancelled.
    /// </summary>
    public Func<StoreProduct, Action<bool>, bool>? AskPlayer;

    /// <summary>When set, the store cannot be reached to confirm a delivery (the purchase stays owed).</summary>
    public bool ConfirmationsFail;

    /// <summary>Purchases started, by product id, in order (for tests and the log).</summary>
    public readonly List<string> Started = new();

    /// <summary>Purchases whose delivery the game confirmed, by transaction id.</summary>
    public readonly List<string> Confirmed = new();

    public string LedgerPath => Path.Combine(Application.DataFolder, LedgerFileName);

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>Paid purchases not yet confirmed, settled or still pending.</summary>
    public int OwedCount { get { lock (_gate) return _ledger.Count; } }

    public StoreProduct? FindProduct(string id) => _products.FirstOrDefault(p => p.Id == id);

    public void Initialize(IReadOnlyList<(string Id, string StoreName)> consumables, IStoreListener listener)
    {
        _listener = listener;
        if (InitializeFailure is { } reason)
        {
            Enqueue(() => listener.OnInitializeFailed(reason));
            return;
        }
        _products.Clear();
        foreach (var (id, _) in consumables)
            _products.Add(new StoreProduct(id, LocalizedPrices.GetValueOrDefault(id, ""), !Unavailable.Contains(id)));
        LoadLedger();
        Enqueue(() =>
        {
            _initialized = true;
            listener.OnInitialized(this);
            // Purchases paid in an earlier run and never confirmed, and pending ones that have
            // settled meanwhile, are reported again.
            List<StorePurchase> owed;
            lock (_gate)
            {
                for (int i = 0; i < _ledger.Count; i++) _ledger[i] = (_ledger[i].Purchase, true);
                owed = _ledger.Select(l => l.Purchase).ToList();
            }
            if (owed.Count > 0) SaveLedger();
            foreach (var p in owed) listener.ProcessPurchase(p);
        });
    }

    public void InitiatePurchase(StoreProduct product)
    {
        Started.Add(product.Id);
        var listener = _listener;
        if (listener == null || !_initialized) return;
        switch (Mode)
        {
            case Answer.Approve: Enqueue(() => Pay(product, settled: true)); break;
            case Answer.Pending:
                Enqueue(() =>
                {
                    Pay(product, settled: false);
                    listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentPending);
                });
                break;
            case Answer.Cancel: Enqueue(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled)); break;
            case Answer.Decline: Enqueue(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined)); break;
            case Answer.Silent: break;
            default:
                bool answered = false;
                bool asked = AskPlayer?.Invoke(product, yes =>
                {
                    if (answered) return;
                    answered = true;
                    Enqueue(yes ? () => Pay(product, settled: true) : () => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
                }) ?? false;
                if (!asked) Enqueue(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
                break;
        }
    }

    public void ConfirmPendingPurchase(StorePurchase purchase)
    {
        if (ConfirmationsFail) throw new IOException("the store could not be reached to confirm a delivery");
        bool removed;
        lock (_gate) removed = _ledger.RemoveAll(l => l.Purchase.TransactionId == purchase.TransactionId) > 0;
        Confirmed.Add(purchase.TransactionId);
        if (removed) SaveLedger();
    }

    public void Pump()
    {
        while (Volatile.Read(ref _dueCount) > 0) // read without the lock first: nearly every frame has nothing due
        {
            Action next;
            lock (_gate)
            {
                if (_due.Count == 0) return;
                next = _due.Dequeue();
                _dueCount = _due.Count;
            }
            next();
        }
    }

    private void Enqueue(Action a)
    {
        lock (_gate)
        {
            _due.Enqueue(a);
            _dueCount = _due.Count;
        }
    }

    private void Pay(StoreProduct product, bool settled)
    {
        var purchase = new StorePurchase(product.Id, "desk-" + Guid.NewGuid().ToString("N"), "desktop:" + product.Id);
        lock (_gate) _ledger.Add((purchase, settled));
        SaveLedger();
        if (settled) _listener?.ProcessPurchase(purchase);
    }

    // ----- the ledger: one line per owed purchase: transaction, product, settled (1) or pending (0) -----

    private void LoadLedger()
    {
        lock (_gate) _ledger.Clear();
        string path = LedgerPath;
        if (!File.Exists(path)) return;
        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                var f = line.Split('\t');
                if (f.Length != 3 || f[0].Length == 0 || FindProduct(f[1]) == null)
                {
                    if (line.Length > 0) Log.Warn("Desktop store: a damaged ledger line was skipped");
                    continue;
                }
                lock (_gate) _ledger.Add((new StorePurchase(f[1], f[0], "desktop:" + f[1]), f[2] == "1"));
            }
        }
        catch (IOException e)
        {
            Log.Error($"Desktop store: the ledger could not be read ({e.Message}); no owed purchase is reported");
        }
    }

    private void SaveLedger()
    {
        List<string> lines;
        lock (_gate) lines = _ledger.Select(l => $"{l.Purchase.TransactionId}\t{l.Purchase.ProductId}\t{(l.Settled ? 1 : 0)}").ToList();
        string path = LedgerPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllLines(temp, lines);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Error($"Desktop store: the ledger could not be written ({e.Message})");
        }
    }
}
