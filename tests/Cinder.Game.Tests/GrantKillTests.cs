using System.Diagnostics;
using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The executable killed with SIGKILL right after a grant's result shows: the goods are in the stored record.</summary>
public sealed class GrantKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-grant-kill-" + Guid.NewGuid().ToString("N"));

    public GrantKillTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void A_coupon_s_goods_survive_a_kill_of_the_executable_right_after_its_result_shows()
    {
        using var s = new LocalServer();
        var data = Path.Combine(_dir, "data");
        long gold;
        int stones;
        var taps = new List<(string Name, System.Numerics.Vector2 At)>();
        // A returning player's folder, and where the coupon screen's widgets are, found as a player finds them.
        using (var p = new Player(Player.RecordAt(10), launch: false))
        {
            StoreWorld.CopyFolder(Application.DataFolder, data);
            p.Launch();
            p.EnterGame();
            gold = p.Dm.m_nGold;
            stones = p.Dm.m_nMagicStone;
            foreach (var name in new[] { "PreferenceButton", "CouponButton", "CouponLabel", "OkButton" })
            {
                var w = Shown(p, name);
                taps.Add((name, HeadlessEngine.DesignCentre(w)));
                if (name != "OkButton") p.TapWhenFree(w);
                p.Step(60);
            }
        }

        // The executable plays the same taps, well apart: TOUCH TO START, the gear, the coupon button, the field, the code, OK.
        var script = new System.Text.StringBuilder("200 tap 360 250\n");
        int frame = 1200;
        foreach (var (name, at) in taps)
        {
            script.Append(CultureInfo.InvariantCulture, $"{frame} tap {at.X:R} {at.Y:R}\n");
            if (name == "CouponLabel") script.Append(CultureInfo.InvariantCulture, $"{frame + 20} type WELCOME\n");
            frame += 240;
        }
        File.WriteAllText(Path.Combine(_dir, "input.txt"), script.ToString());
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"TimeServerHosts\": \"" + Player.NoTimeServer + "\"}");
        var log = Path.Combine(_dir, "run.log");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var exe = Path.Combine(AppContext.BaseDirectory, "cinder.dll");
        foreach (var a in (string[])[exe, "--headless", "--frames", "10000000", "--seed", "5", "--data-dir", data, "--settings", Path.Combine(_dir, "settings.json"),
            "--server", s.Server.BaseUrl, "--input", Path.Combine(_dir, "input.txt"), "--log", log])
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(600); // a few seconds on an idle machine; a loaded one starts processes slowly
            while (!game.HasExited && DateTime.UtcNow < until && !(File.Exists(log) && Shared(log).Contains("Coupon WELCOME granted; its result shows"))) Thread.Sleep(1);
            Assert.False(game.HasExited, "the game ended before the coupon's result showed");
            game.Kill(); // SIGKILL: nothing in memory survives
            Assert.True(game.WaitForExit(10_000));
            Assert.True(Shared(log).Contains("Coupon WELCOME granted"), "the coupon's result never showed: " + Shared(log)[^Math.Min(2000, Shared(log).Length)..]);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        Assert.Equal(137, game.ExitCode);
        Assert.Equal(1, LocalServer.Wait(s.Server.Store.CouponUsesAsync("WELCOME")));
        var stored = StoredRecord.InFolder(data)!.Value;
        Assert.Equal((gold + 50000, stones + 100), (stored.Gold, stored.MagicStones));
    }

    private static UIWidget Shown(Player p, string name)
    {
        UIWidget? found = null;
        Assert.True(p.StepUntil(() => (found = p.FindShown(name)) != null, 600), $"\"{name}\" did not show");
        return found!;
    }

    /// <summary>The log as written so far (the game holds it open).</summary>
    private static string Shared(string path)
    {
        if (!File.Exists(path)) return "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
