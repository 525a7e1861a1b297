using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The front of the in-app store that the screens talk to: prices, purchase starts, and the worker
/// that talks to the store. Every purchase result goes to <see cref="TQStore.StoreManager"/>.
/// </summary>
public partial class Purchaser : Component
{
    /// <summary>The result of one purchase.</summary>
    public delegate void PurchaseResultDelegator(IAPProduct product, bool succeed);

    /// <summary>A purchase that ended without goods: cancelled, declined, unavailable or still pending payment.</summary>
    public delegate void PurchaseFailureDelegator(IAPProduct product, PurchaseFailureReason reason);

    public const string ObjectName = "Purchaser";

    public static Purchaser? s_instance;

    static Purchaser() => EngineCore.ResetHooks += () => s_instance = null;

    public PurchaserWorker? m_worker;

    /// <summary>The instance that woke last.</summary>
    public static Purchaser? Instance => s_instance is { IsDestroyed: false } p ? p : null;

    /// <summary>The purchaser of the scene, made on a persistent object when there is none.</summary>
    public static Purchaser EnsureInScene()
    {
        if (Instance is { } p) return p;
        var o = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<Purchaser>();
    }

    protected override void OnCreate() => s_instance = this;

    protected override void OnStart()
    {
        StoreConfirmDialog.Install();
        m_worker = new Model.PurchaserStoreAndroid();
        var store = TQStore.StoreManager.instance;
        m_worker.SetPurchaseCallback(store.PurchaseDelegator);
        if (m_worker is Model.IPurchaseFailureSource f) f.SetFailureCallback(store.PurchaseFailed);
    }

    protected override void OnLateUpdate() => m_worker?.Update();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>The store's localised price of a product; "-" while there is no worker.</summary>
    public static string Price(IAPProduct item) => Instance?.m_worker?.Price(item) ?? "-";

    /// <summary>Starts a purchase; its result arrives through the store manager.</summary>
    public static void BuyProduct(IAPProduct product)
    {
        TQStore.StoreManager.instance.m_bNowBuyFlag = true;
        Log.Info("TarquellGames Purchaser Buy Start");
        var worker = Instance?.m_worker;
        if (worker != null) worker.BuyProduct(product);
        else TQStore.StoreManager.instance.PurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
        Log.Info("TarquellGames Purchaser Buy End");
    }

    /// <summary>The product-id table of a store.</summary>
    public abstract class IAPProductDesc
    {
        public static readonly TQModel.PairSet<IAPProduct, string> pairSet = Build();

        private static TQModel.PairSet<IAPProduct, string> Build()
        {
            var set = new TQModel.PairSet<IAPProduct, string>();
            set.Add(IAPProduct.GEM_01, "cinder.vip.gem.01");
            set.Add(IAPProduct.GEM_02, "cinder.vip.gem.02");
            set.Add(IAPProduct.GEM_03, "cinder.vip.gem.03");
            set.Add(IAPProduct.GEM_04, "cinder.vip.gem.04");
            set.Add(IAPProduct.GEM_05, "cinder.vip.gem.05");
            set.Add(IAPProduct.GEM_06, "cinder.vip.gem.06");
            set.Add(IAPProduct.PACKAGE_ATT01, "cinder.vip.package.att01");
            set.Add(IAPProduct.PACKAGE_ATT02, "cinder.vip.package.att02");
            set.Add(IAPProduct.PACKAGE_ATT03, "cinder.vip.package.att03");
            set.Add(IAPProduct.PACKAGE_DEF01, "cinder.vip.package.def01");
            set.Add(IAPProduct.PACKAGE_DEF02, "cinder.vip.package.def02");
            set.Add(IAPProduct.PACKAGE_DEF03, "cinder.vip.package.def03");
            set.Add(IAPProduct.PACKAGE_GROW01, "cinder.vip.package.grow01");
            set.Add(IAPProduct.PACKAGE_GROW02, "cinder.vip.package.grow02");
            set.Add(IAPProduct.PACKAGE_GROW03, "cinder.vip.package.grow03");
            set.Add(IAPProduct.PACKAGE_DRONE01, "cinder.vip.package.drone01");
            set.Add(IAPProduct.PACKAGE_DRONE02, "cinder.vip.package.drone02");
            set.Add(IAPProduct.PACKAGE_BUFF01, "cinder.vip.buff.01");
            set.Add(IAPProduct.PACKAGE_BUFF02, "cinder.vip.buff.02");
            set.Add(IAPProduct.PACKAGE_GOLD, "cinder.vip.gold.01");
            return set;
        }

        public abstract string GetCode(IAPProduct product);
        public abstract IAPProduct GetCode(string product);
    }
}

/// <summary>The interface of a store back end.</summary>
public interface PurchaserWorker
{
    void SetPurchaseCallback(Purchaser.PurchaseResultDelegator cb);
    string Price(IAPProduct item);
    void BuyProduct(IAPProduct product);
    void Update();
}
