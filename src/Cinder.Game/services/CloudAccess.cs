using System.Security.Cryptography;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Storage;

namespace Cinder.Game.Services;

/// <summary>
/// The cloud access id: the lower-case hex SHA-1 of "{platform user id}_{salt}_{app name}", empty
/// while the player is not signed in to the platform game service. The salt is a secret setting of
/// 14 ASCII characters whose built-in value is the same on every install (the id keys the player's
/// saves at the cloud service); a replaced salt that is not 14 ASCII characters is still used, with
/// one warning per run that never shows it.
/// </summary>
public static class CloudAccess
{
    public const string SaltSetting = "CloudSaveSalt";
    public const int SaltLength = 14;
    public const string DefaultSalt = "Ks7vQ2mXr9LdT4";

    private static bool _warned;

    static CloudAccess()
    {
        Settings.Register(SaltSetting, DefaultSalt, secret: true);
        EngineCore.ResetHooks += () => _warned = false;
    }

    /// <summary>The signed-in platform user's id, or null while signed out (set by the platform game service).</summary>
    public static Func<string?> PlatformUserId { get; set; } = static () => null;

    public static string GetAccessId()
    {
        var user = PlatformUserId();
        if (string.IsNullOrEmpty(user)) return "";
        return AccessId(user, Salt);
    }

    /// <summary>The salt of this run; a replaced one of the wrong form is warned of once.</summary>
    public static string Salt
    {
        get
        {
            var salt = Settings.GetString(SaltSetting, DefaultSalt);
            if (!_warned && !IsSalt(salt))
            {
                _warned = true;
                Log.Warn($"TarquellGames Setting {SaltSetting} is not {SaltLength} ASCII characters ({salt.Length} characters); the cloud access id is made with it as it is, so saves made with the built-in salt are not found");
            }
            return salt;
        }
    }

    public static bool IsSalt(string salt) => salt.Length == SaltLength && salt.All(char.IsAscii);

    public static string AccessId(string userId, string salt)
    {
        var text = string.Format("{0}_{1}_{2}", userId, salt, IdentityFields.App);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
