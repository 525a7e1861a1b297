using Cinder.Engine;
using Cinder.Engine.Storage;

namespace Cinder.Game.State;

/// <summary>
/// The store pages the game opens: its own listing (review, update) and those of the games the
/// banner promotes. On the desktop every one opens the same way, as the https page of the store
/// listing ("StorePageAddress", its package id in place of {0}); a store-app address
/// ("market://details?id=…", as servers name pages) opens as that page. When the page cannot be
/// opened the player is told so.
/// </summary>
public static class StorePages
{
    public const string AddressSetting = "StorePageAddress";
    public const string DefaultAddress = "https://play.google.com/store/apps/details?id={0}";
    public const string PackageSetting = "MarketPackageId";
    public const string DefaultPackage = "com.tarquellgames.cinder";
    public const string StoreAppPrefix = "market://details?id=";
    public const string CannotOpenText = "Common_StorePageUnavailable";

    static StorePages()
    {
        Settings.Register(AddressSetting, DefaultAddress);
        Settings.Register(PackageSetting, DefaultPackage);
    }

    /// <summary>The listing page of a package.</summary>
    public static string Page(string packageId)
    {
        var format = Settings.GetString(AddressSetting, DefaultAddress);
        string id = Uri.EscapeDataString(packageId.Trim());
        if (!format.Contains("{0}", StringComparison.Ordinal)) format = DefaultAddress; // a setting without the place for the id
        return format.Replace("{0}", id, StringComparison.Ordinal);
    }

    /// <summary>The game's own listing page.</summary>
    public static string GamePage => Page(Settings.GetString(PackageSetting, DefaultPackage));

    /// <summary>
    /// The page a named address opens on the desktop: an https address as it is, a store-app
    /// address as the listing of its package; null for anything else.
    /// </summary>
    public static string? DesktopPage(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (address.StartsWith(StoreAppPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var id = address[StoreAppPrefix.Length..];
            int end = id.IndexOfAny(['&', '#']);
            if (end >= 0) id = id[..end];
            id = Uri.UnescapeDataString(id);
            return id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_') ? Page(id) : null;
        }
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps ? uri.AbsoluteUri : null;
    }

    /// <summary>Opens a page; when it cannot be opened, now or as the desktop answers, the player is told so. True when it was handed to the desktop.</summary>
    public static bool Open(string page)
    {
        if (Application.OpenUrl(page, TellCannotOpen)) return true;
        TellCannotOpen();
        return false;
    }

    private static void TellCannotOpen()
    {
        Log.Warn("TarquellGames The store page could not be opened");
        DataManager.instance.ShowTextNotice(CannotOpenText);
    }
}
