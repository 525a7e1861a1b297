using System.Runtime.CompilerServices;
using Cinder.Engine;

namespace Cinder.Tests.Support;

/// <summary>
/// Keeps tests off the real user's data folder (where the desktop game-service player lives): the
/// test process, and every game process it starts, is pointed at a temporary folder of its own
/// through the setting's environment variable, and each engine a test makes at one inside its data folder.
/// </summary>
public static class TestUserData
{
    private static readonly object Gate = new();
    private static string? _processFolder;

    /// <summary>The environment variable of the user's data folder setting.</summary>
    public static readonly string EnvironmentName = Cinder.Engine.Storage.Settings.EnvironmentName(Application.UserDataFolderSetting);

    /// <summary>Points this process and the processes it starts at a temporary user's data folder; idempotent.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_processFolder != null) return;
            _processFolder = Path.Combine(Path.GetTempPath(), "cinder-test-user-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            Environment.SetEnvironmentVariable(EnvironmentName, _processFolder);
            AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
            {
                try { Directory.Delete(_processFolder!, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
        }
    }
}

internal static class TestUserDataModule
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => TestUserData.Install();
}
