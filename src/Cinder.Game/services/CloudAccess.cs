using System.Security.Cryptography;
using System.Text;
using Cinder.Engine.Storage;

namespace Cinder.Game.Services;

/// <summary>
/// The cloud access id: the lower-case hex SHA-1 of "{platform user id}_{salt}_{app name}", empty
/// while the player is not signed in to the platform game service. The salt is a secret setting.
/// </summary>
public static class CloudAccess
{
    public const string SaltSetting = "CloudSaveSalt";

    static CloudAccess() => Settings.Register(SaltSetting, "", secret: true);

    /// <summary>The signed-in platform user's id, or null while signed out (set by the platform game service).</summary>
    public static Func<string?> PlatformUserId { get; set; } = static () => null;

    public static string GetAccessId()
    {
        var user = PlatformUserId();
        if (string.IsNullOrEmpty(user)) return "";
        return AccessId(user, Settings.GetString(SaltSetting));
    }

    public static string AccessId(string userId, string salt)
    {
        var text = string.Format("{0}_{1}_{2}", userId, salt, IdentityFields.App);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
