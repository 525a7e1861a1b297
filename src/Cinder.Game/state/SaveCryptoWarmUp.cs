using System.Security.Cryptography;
using Cinder.Engine;

namespace Cinder.Game.State;

/// <summary>
/// The save's check value and cipher load the system's crypto library at their first use, which
/// costs a launch several milliseconds. <see cref="Start"/> has a worker make that first use while
/// the logo plays, so the title's read of the save does not wait for it. Nothing of the game's state
/// is touched; a failure only leaves the loading to the first real use.
/// </summary>
public static class SaveCryptoWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                SHA256.HashData(ReadOnlySpan<byte>.Empty);
                using var aes = Aes.Create();
                aes.Key = new byte[SaveCrypto.KeySize];
                aes.DecryptCbc(new byte[16], new byte[SaveCrypto.IvSize], PaddingMode.None);
            }
            catch (CryptographicException e)
            {
                Log.Warn($"The crypto library did not start ahead of the save's read: {e.Message}");
            }
        });
    }
}
