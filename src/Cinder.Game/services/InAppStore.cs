using Cinder.Engine;

namespace Cinder.Game.Services;

/// <summary>A product as the store's catalogue knows it.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, string localizedPriceString = "", bool availableToPurchase = true)
    {
        Id = id;
        LocalizedPriceString = localizedPriceString;
        AvailableToPurchase = availableToPurchase;
    }

    public string Id { get; }

    /// <summary>The price as the store formats it for the player's country; empty when the store gives none.</summary>
    public string LocalizedPriceString { get; set; }

    public bool AvailableToPurchase { get; set; }
}

/// <summary>One purchase the store reports as paid; it stays owed until the game confirms it.</summary>
public sealed record StorePurchase(string ProductId, string TransactionId, string Receipt);

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,

    /// <summary>Not failed: the payment awaits approval and the purchase is reported when it clears.</summary>
    PaymentPending,
    Unknown,
}

/// <summary>What the game answers when the store reports a paid purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Delivered; the store may forget it.</summary>
    Complete,

    /// <summary>Not delivered yet; the store keeps it and reports it again until it is confirmed.</summary>
    Pending,
}

/// <summary>The calls the store makes to the game.</summary>
public interface IStoreListener
{
    void OnInitialized(IInAppStore controller);
    void OnInitializeFailed(string reason);
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>
/// The in-app purchasing service: register consumables by id and store name, initialise with a
/// listener, look a product up, start a purchase, and confirm a purchase that has been delivered.
/// Listener calls arrive on the main thread, from <see cref="Pump"/>.
/// </summary>
public interface IInAppStore
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? FindProduct(string id);
    void Initialize(IReadOnlyList<(string Id, string StoreName)> consumables, IStoreListener listener);
    void InitiatePurchase(StoreProduct product);
    void ConfirmPendingPurchase(StorePurchase purchase);

    /// <summary>Delivers the answers that are due to the listener; the purchase worker calls it after every frame.</summary>
    void Pump();
}

/// <summary>Which in-app store the game talks to.</summary>
public static class InAppStore
{
    private static IInAppStore? _current;

    static InAppStore() => EngineCore.ResetHooks += () => _current = null;

    /// <summary>The store of this run: the desktop stand-in unless a test or platform set another.</summary>
    public static IInAppStore Current
    {
        get => _current ??= new DesktopStore();
        set => _current = value;
    }
}
