using Cinder.Engine;
using Cinder.Game.Services;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Model;

/// <summary>The product-id table of the Android store.</summary>
public sealed class IAPAndroidDesc : Purchaser.IAPProductDesc
{
    public static readonly TQModel.PairSet<IAPProduct, string> m_pairSet = pairSet.Clone();
    public override string GetCode(IAPProduct product) => m_pairSet.Find(product);
    public override IAPProduct GetCode(string product) => m_pairSet.Find(product);
}

/// <summary>The product-id table of the Apple store.</summary>
public sealed class IAPIOSDesc : Purchaser.IAPProductDesc
{
    public static readonly TQModel.PairSet<IAPProduct, string> m_pairSet = pairSet.Clone();
    public override string GetCode(IAPProduct product) => m_pairSet.Find(product);
    public override IAPProduct GetCode(string product) => m_pairSet.Find(product);
}

/// <summary>A worker that also reports purchases that ended without goods.</summary>
public interface IPurchaseFailureSource
{
    void SetFailureCallback(Purchaser.PurchaseFailureDelegator cb);
}

/// <summary>
/// The purchase worker over the in-app purchasing service: registers the 20 consumables, starts
/// purchases, keeps every purchase the store reports as paid until the next after-frame pass, and
/// then hands each one to the result delegate and confirms it to the store.
/// </summary>
/// <remarks>
/// A purchase is confirmed only after its goods are granted and stored with the save record
/// (<see cref="DeliveryJournal"/>): a game that quits before that finds the purchase owed again at
/// the next start, and one that quits after the grant but before the confirmation does not grant
/// it twice.
/// </remarks>
public abstract class PurchaserStoreIAP<T> : PurchaserWorker, IStoreListener, IPurchaseFailureSource
    where T : Purchaser.IAPProductDesc, new()
{
    private static readonly Dictionary<Type, IInAppStore?> Controllers = new();

    static PurchaserStoreIAP() => EngineCore.ResetHooks += () => { lock (Controllers) Controllers.Clear(); };

    public readonly List<StorePurchase> m_pendingTransaction = new();
    private int _pendingCount;
    public readonly T m_productDesc = new();
    public Purchaser.PurchaseResultDelegator? PurchaseResult;
    public Purchaser.PurchaseFailureDelegator? PurchaseFailure;
    private readonly IInAppStore _service;

    /// <summary>The service's store controller of this store type; none until the service is initialised.</summary>
    public static IInAppStore? m_StoreController
    {
        get { lock (Controllers) return Controllers.GetValueOrDefault(typeof(PurchaserStoreIAP<T>)); }
        private set { lock (Controllers) Controllers[typeof(PurchaserStoreIAP<T>)] = value; }
    }

    protected PurchaserStoreIAP(IInAppStore? service = null)
    {
        _service = service ?? InAppStore.Current;
        m_StoreController = null;
        InitializePurchasing();
    }

    public abstract string GetStoreName();

    public bool IsInitialized() => m_StoreController != null;

    public void SetPurchaseCallback(Purchaser.PurchaseResultDelegator cb) => PurchaseResult = cb;

    public void SetFailureCallback(Purchaser.PurchaseFailureDelegator cb) => PurchaseFailure = cb;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        Log.Info("Purchaser : InitializePurchasing");
        var products = new List<(string, string)>();
        for (var p = IAPProduct.GEM_01; p <= IAPProduct.PACKAGE_GOLD; p++)
            products.Add((m_productDesc.GetCode(p), GetStoreName()));
        _service.Initialize(products, this);
    }

    public void OnInitialized(IInAppStore controller)
    {
        Log.Info("Purchaser : OnInitialized");
        m_StoreController = controller;
    }

    public void OnInitializeFailed(string reason) => Log.Info("Purchaser : OnInitializeFailed\n\t" + reason);

    public string Price(IAPProduct item)
    {
        var controller = m_StoreController;
        if (controller == null) return "";
        foreach (var p in controller.Products)
            if (m_productDesc.pairSetContains(p.Id) && m_productDesc.GetCode(p.Id) == item) return p.LocalizedPriceString;
        return "$??";
    }

    public void BuyProduct(IAPProduct product) => BuyProductID(m_productDesc.GetCode(product), product);

    public void BuyProductID(string productId) => BuyProductID(productId, m_productDesc.GetCode(productId));

    private void BuyProductID(string productId, IAPProduct member)
    {
        try
        {
            var controller = m_StoreController;
            if (controller == null)
            {
                Log.Info("Purchaser : Could not purchase Item because IAP is not initialized");
                PurchaseFailure?.Invoke(member, PurchaseFailureReason.PurchasingUnavailable);
                return;
            }
            Log.Info($"Purchaser : Trying to Purchase Item : {productId}");
            var product = controller.FindProduct(productId);
            if (product is { AvailableToPurchase: true }) controller.InitiatePurchase(product);
            else
            {
                Log.Info($"Purchaser : {productId} is not available to purchase");
                PurchaseFailure?.Invoke(member, PurchaseFailureReason.ProductUnavailable);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            Log.Error(e.StackTrace ?? "");
        }
    }

    public PurchaseProcessingResult ProcessPurchase(StorePurchase e)
    {
        Log.Info($"Purchaser : Looks succeed to purchase item {e.ProductId}");
        lock (m_pendingTransaction)
        {
            m_pendingTransaction.Add(e);
            Volatile.Write(ref _pendingCount, m_pendingTransaction.Count);
            Log.Info("Purchaser : m_pendingTransaction");
            foreach (var p in m_pendingTransaction) Log.Info($"{p.ProductId} : {DeliveryJournal.Masked(p.TransactionId)}");
        }
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        Log.Info("Purchaser : Failed Purchase\n" + reason);
        if (!m_productDesc.pairSetContains(product.Id)) return;
        PurchaseFailure?.Invoke(m_productDesc.GetCode(product.Id), reason);
    }

    /// <summary>Purchases granted whose record has not reached the disk yet: the store is told of them once it has.</summary>
    private readonly List<StorePurchase> _awaitingDisk = new();
    private float _nextDiskTry;

    public void Update()
    {
        _service.Pump();
        if (PurchaseResult == null) return;
        if (_awaitingDisk.Count > 0) ConfirmOnceOnDisk();
        // Read without the lock first: nearly every frame has nothing waiting.
        if (Volatile.Read(ref _pendingCount) == 0) return;
        List<StorePurchase> taken;
        lock (m_pendingTransaction)
        {
            if (m_pendingTransaction.Count == 0) return;
            taken = new List<StorePurchase>(m_pendingTransaction);
            m_pendingTransaction.Clear();
            Volatile.Write(ref _pendingCount, 0);
        }
        foreach (var purchase in taken)
        {
            try
            {
                var member = m_productDesc.GetCode(purchase.ProductId);
                if (DeliveryJournal.WasGranted(purchase.TransactionId))
                    Log.Info($"Purchaser : {purchase.ProductId} was granted before; only its confirmation was missing");
                else
                {
                    PurchaseResult(member, true);
                    var outcome = DeliveryJournal.RecordGrant(purchase.TransactionId);
                    if (outcome != SaveCommit.OnDisk)
                    {
                        Log.Warn($"Purchaser : {purchase.ProductId} is granted but its record is not on the disk ({outcome}); the store is told once it is");
                        _awaitingDisk.Add(purchase);
                        _nextDiskTry = outcome == SaveCommit.NotOnDisk ? Time.RealtimeSinceStartup + DiskRetrySeconds : 0;
                        continue;
                    }
                }
                _service.ConfirmPendingPurchase(purchase);
                DeliveryJournal.Forget(purchase.TransactionId);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    private const float DiskRetrySeconds = 1f;

    /// <summary>Commits again (at most once a second while the disk refuses) and tells the store of the purchases waiting once the record is on the disk.</summary>
    private void ConfirmOnceOnDisk()
    {
        if (Time.RealtimeSinceStartup < _nextDiskTry) return;
        var outcome = DataManager.instance.Commit("store purchase");
        if (outcome != SaveCommit.OnDisk)
        {
            // A skipped commit (the record not loaded yet) is tried again next frame; a refused one a second on.
            if (outcome == SaveCommit.NotOnDisk) _nextDiskTry = Time.RealtimeSinceStartup + DiskRetrySeconds;
            return;
        }
        foreach (var purchase in _awaitingDisk)
        {
            try
            {
                _service.ConfirmPendingPurchase(purchase);
                DeliveryJournal.Forget(purchase.TransactionId);
                Log.Info($"Purchaser : {purchase.ProductId} is on the disk now; the store is told of its delivery");
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
        _awaitingDisk.Clear();
    }
}

/// <summary>The worker of the Android store, the one the game makes on every platform.</summary>
public sealed class PurchaserStoreAndroid : PurchaserStoreIAP<IAPAndroidDesc>
{
    public PurchaserStoreAndroid(IInAppStore? service = null) : base(service) { }
    public override string GetStoreName() => "GooglePlay";
}

/// <summary>The worker of the Apple store; nothing makes it.</summary>
public sealed class PurchaserStoreIOS : PurchaserStoreIAP<IAPIOSDesc>
{
    public PurchaserStoreIOS(IInAppStore? service = null) : base(service) { }
    public override string GetStoreName() => "AppleAppStore";
}

/// <summary>Product-id lookups that do not fail.</summary>
internal static class ProductDescExtensions
{
    public static bool pairSetContains(this Purchaser.IAPProductDesc desc, string id) =>
        Purchaser.IAPProductDesc.pairSet.Contains(id);
}
