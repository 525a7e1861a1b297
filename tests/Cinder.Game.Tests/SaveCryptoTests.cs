/*
 * Pins the encryption of the save record: key derivation, cipher output, padding, refusal of
 * damaged input and the source of the password. Known answers fix the exact bytes, so a change
 * that would leave existing saves unreadable fails here even if encrypting and decrypting still
 * agree with each other. The later tests cover the order in which the password is looked up and
 * keep it out of the log, using a real engine and settings, which are shared by the process and
 * have to be put back.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

public class SaveCryptoTests
{
    // Expected bytes computed apart from this code (python3 hashlib for the derivation, the openssl
    // command line for the cipher).
    [Theory]
    [InlineData("Tq8sv2Rk", "68111aed3d7ebc5ea6f165db33c5d2e5dabd316be4409e03da8e8a25bc1e3a27", "042e6a744b862481013b762befc407c7")]
    [InlineData("abcdefgh", "598abbf54a954bf39928b4c5bcb6f2e31e0b83522ab3ad678b8e2307a42a3ac0", "531f736d3cb1cd0e1e341f4507856ccf")]
    [InlineData("kW3#pLz9Q", "85035b1bacfa191280abb86a5fd3407ac7f6cb60f8802e96e9f020c0d7b3c668", "b2ffc2c57aa89d22118519d092091c4c")]
    public void Key_and_iv_match_an_independent_computation(string password, string key, string iv)
    {
        // The key is 32 bytes (64 hex digits) and the IV 16. Both come from the password alone, so
        // the same password and record give the same ciphertext.
        var (k, v) = SaveCrypto.DeriveKeyAndIv(password);
        Assert.Equal(key, Convert.ToHexStringLower(k));
        Assert.Equal(iv, Convert.ToHexStringLower(v));
    }

    [Fact]
    public void The_cipher_matches_an_independent_encryption_and_decrypts_back()
    {
        var plain = "Cinder save record known answer"u8.ToArray();
        // Goes through the DataManager methods, which take an AES key of 32 bytes in spite of the
        // 128 in their names. The 31 bytes of text become two blocks.
        var cipher = DataManager.AESEncrypt128(plain, "abcdefgh");
        Assert.Equal("KHu0ab4ElwVfW8NzZGcT6TMUtUsddORkXHsld4AFziU=", Convert.ToBase64String(cipher));
        Assert.Equal(plain, DataManager.AESDecrypt128(cipher, "abcdefgh"));
    }

    [Theory]
    [InlineData(0, 16, 24)]
    [InlineData(15, 16, 24)]
    [InlineData(16, 32, 44)]
    [InlineData(100, 112, 152)]
    [InlineData(112, 128, 172)]
    public void A_record_of_n_bytes_gives_whole_blocks_with_padding(int plain, int cipher, int base64)
    {
        // Padding is always added, so the length is (n / 16 + 1) * 16: 100 bytes give 7 blocks,
        // 112 bytes, and a full block of 16 grows to 32. Base64 then takes 4 characters for each
        // started group of 3 bytes: 112 gives 38 groups, 152 characters.
        var bytes = SaveCrypto.Encrypt(new byte[plain], "abcdefgh");
        Assert.Equal(cipher, bytes.Length);
        Assert.Equal(cipher, SaveCrypto.CipherLength(plain));
        Assert.Equal(base64, Convert.ToBase64String(bytes).Length);
        Assert.Equal(plain, SaveCrypto.Decrypt(bytes, "abcdefgh").Length);
    }

    [Fact]
    public void A_ciphertext_that_is_not_whole_blocks_is_refused_and_an_empty_one_is_empty()
    {
        // 40 bytes encrypt to 48, and cutting 3 leaves 45, which is no multiple of 16.
        var bytes = SaveCrypto.Encrypt(new byte[40], "abcdefgh");
        Assert.Throws<System.Security.Cryptography.CryptographicException>(() => SaveCrypto.Decrypt(bytes[..^3], "abcdefgh"));
        Assert.Empty(SaveCrypto.Decrypt([], "abcdefgh"));
    }

    [Fact]
    public void The_password_comes_from_the_environment_then_the_settings_file_then_the_built_in_value()
    {
        using var e = new HeadlessEngine();
        var env = Settings.EnvironmentName(DataManager.SavePasswordSetting);
        Assert.Equal("CINDER_SAVE_PASSWORD", env);
        // The variable belongs to the whole process, so its value is kept and restored below;
        // otherwise later tests would encrypt with this test's password.
        var before = Environment.GetEnvironmentVariable(env);
        try
        {
            Environment.SetEnvironmentVariable(env, null);
            Settings.FilePath = Path.Combine(e.DataFolder, "settings.json");
            Assert.Equal(DataManager.DefaultSavePassword, DataManager.strCouponPassword);
            Assert.Equal(8, DataManager.DefaultSavePassword.Length);

            File.WriteAllText(Settings.FilePath, "{ \"SavePassword\": \"fromFile\" }");
            // The settings were already read above, so the new file counts only after Reload. The
            // environment variable below needs none and wins over the file.
            Settings.Reload();
            Assert.Equal("fromFile", DataManager.strCouponPassword);

            Environment.SetEnvironmentVariable(env, "fromEnv1");
            Assert.Equal("fromEnv1", DataManager.strCouponPassword);
            Assert.True(Settings.IsSecret(DataManager.SavePasswordSetting));
            Assert.DoesNotContain("fromEnv1", Settings.Dump());
        }
        finally
        {
            Environment.SetEnvironmentVariable(env, before);
            Settings.FilePath = null;
        }
    }

    [Fact]
    public void The_password_never_reaches_the_log()
    {
        using var g = new SaveGame();
        SaveTables.Scramble(g.D);
        g.D.SaveDataFile();
        // Base64 text has a length divisible by 4, so dropping 5 characters makes it undecodable
        // and sends the load down its failure path, where a message could leak the password.
        Prefs.SetString(DataManager.SaveDataPreference, g.StoredText[..^5]);
        g.D.ReadDataFile(false, null);
        Settings.Set(DataManager.SavePasswordSetting, "");
        g.D.SaveDataFile();
        // Without this check an empty log would let the next assertion pass without testing
        // anything.
        Assert.NotEmpty(g.LogLines);
        Assert.DoesNotContain(g.LogLines, l => l.Contains(SaveGame.TestPassword) || l.Contains(DataManager.DefaultSavePassword));
    }
}
