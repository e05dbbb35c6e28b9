using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ward.Engine.Storage;

namespace Ward.Game.Services;

/// <summary>
/// The preference store with enciphered entry names and values: each logical key is stored under
/// <c>Encrypt(key)</c> with the value <c>Encrypt(text of the value)</c>.
/// <para>
/// This <b>obscures, it does not protect</b>. The cipher is single DES (a 56-bit key), the salt and the
/// initialisation vector are fixed and written in front of every ciphertext, and the password ships
/// with the app in its configuration asset. Anyone with the app can read and forge entries; the point
/// is only that the store does not show "adsRemoved = 1" to a casual look. Do not put secrets here.
/// </para>
/// <para>
/// Stored format (kept byte for byte so existing stores stay readable): Base64 (standard alphabet,
/// "=" padding, no line breaks) of the 15 UTF-8 bytes of <see cref="strSalt"/> followed by the DES-CBC,
/// PKCS#7 ciphertext of the UTF-8 plain text. Key = the first 8 bytes of PBKDF2-HMAC-SHA1 over the
/// 15-byte salt with <see cref="Iterations"/> iterations; IV = the first 8 salt bytes. The mapping is
/// deterministic, which is what lets an enciphered name be found again.
/// </para>
/// Every failure of the cipher returns its input unchanged, and the typed getters fall back to their
/// defaults, so bad stored data never raises. Main thread only.
/// </summary>
public static class SecuredPrefs
{
    /// <summary>When false, names and values go to and from the store unchanged.</summary>
    public static bool useSecure = true;

    /// <summary>Iteration count of the key derivation (part of the stored format).</summary>
    public const int Iterations = 5;

    /// <summary>Salt of the key derivation, 15 ASCII characters; its first 8 bytes are the IV (part of the stored format).</summary>
    public const string strSalt = "VelvetOtterDune";

    private const int SaltLength = 15;
    private const int DesKeyLength = 8;
    private const int DesBlockLength = 8;

    /// <summary>The UTF-8 bytes of <see cref="strSalt"/>, a fresh array on each call.</summary>
    public static byte[] GetIV() => Encoding.UTF8.GetBytes(strSalt);

    // Read afresh on every call so a replaced configuration asset takes effect at once.
    private static string Password => Global.globalSettingsAsset.securePrefPassword;

    /// <summary>Enciphers <paramref name="strPlain"/>; returns it unchanged when anything fails (for example a null text).</summary>
    public static string Encrypt(string strPlain, string password)
    {
        if (!useSecure) return strPlain;
        try
        {
            var salt = GetIV();
            using var des = CreateDes(salt, password);
            var cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(strPlain), salt.AsSpan(0, DesBlockLength), PaddingMode.PKCS7);
            var buffer = new byte[salt.Length + cipher.Length];
            salt.CopyTo(buffer, 0);
            cipher.CopyTo(buffer, salt.Length);
            return Convert.ToBase64String(buffer);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or PlatformNotSupportedException)
        {
            return strPlain;
        }
    }

    /// <summary>
    /// Deciphers a text made by <see cref="Encrypt"/>. The key and IV come from the salt bytes written
    /// in front of the data (the configured salt fills in when fewer than 15 bytes are there). Returns
    /// the input unchanged when it is not Base64, the ciphertext is empty or not whole blocks, or the
    /// padding is wrong.
    /// </summary>
    public static string Decrypt(string strEncript, string password)
    {
        if (!useSecure) return strEncript;
        try
        {
            var data = Convert.FromBase64String(strEncript);
            var salt = GetIV();
            var prefix = Math.Min(SaltLength, data.Length);
            Array.Copy(data, salt, prefix);
            var cipher = data.AsSpan(prefix);
            if (cipher.Length == 0 || cipher.Length % DesBlockLength != 0) return strEncript;
            using var des = CreateDes(salt, password);
            var plain = des.DecryptCbc(cipher, salt.AsSpan(0, DesBlockLength), PaddingMode.PKCS7);
            return DecodeUtf8(plain);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or CryptographicException or PlatformNotSupportedException)
        {
            return strEncript;
        }
    }

    private static DES CreateDes(byte[] salt, string password)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, DesKeyLength);
        var des = DES.Create();
        try
        {
            // Parity bits are left as derived; DES ignores them. A (vanishingly rare) weak key throws and the caller falls back.
            des.Key = key;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private static string EncryptWithConfig(string text) => Encrypt(text, Password);
    private static string DecryptWithConfig(string text) => Decrypt(text, Password);

    public static void SetString(string key, string value) => Prefs.SetString(EncryptWithConfig(key), EncryptWithConfig(value));

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores "True" or "False".</summary>
    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    /// <summary>The stored (still enciphered) value of <paramref name="key"/>, or "" when there is none.</summary>
    public static string GetRowString(string key) => Prefs.GetString(EncryptWithConfig(key), "");

    /// <summary>The stored (still enciphered) value, or <c>Encrypt(defaultValue)</c> when there is none.</summary>
    public static string GetRowString(string key, string defaultValue)
    {
        var name = EncryptWithConfig(key);
        return Prefs.HasKey(name) ? Prefs.GetString(name, "") : EncryptWithConfig(defaultValue);
    }

    /// <summary>The deciphered value; "" for an absent key.</summary>
    public static string GetString(string key) => DecryptWithConfig(GetRowString(key));

    /// <summary>The deciphered value; <paramref name="defaultValue"/> for an absent key.</summary>
    public static string GetString(string key, string defaultValue) => DecryptWithConfig(GetRowString(key, defaultValue));

    /// <summary>The value parsed as an integer, or <paramref name="defaultValue"/>. <paramref name="isDecrypt"/> has no effect (kept for callers).</summary>
    public static int GetInt(string key, int defaultValue, bool isDecrypt = true) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static int GetInt(string key) => GetInt(key, 0);

    public static long GetLong(string key, long defaultValue, bool isDecrypt = true) =>
        long.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static long GetLong(string key) => GetLong(key, 0);

    public static float GetFloat(string key, float defaultValue, bool isDecrypt = true) =>
        float.TryParse(GetString(key), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0);

    /// <summary>"true" or "false" in any letter case (white space around allowed), else <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue) =>
        bool.TryParse(GetString(key), out var v) ? v : defaultValue;

    public static bool HasKey(string key) => Prefs.HasKey(EncryptWithConfig(key));

    public static void DeleteKey(string key) => Prefs.DeleteKey(EncryptWithConfig(key));

    /// <summary>Clears the whole preference store, plain entries of the game included.</summary>
    public static void DeleteAll() => Prefs.DeleteAll();

    /// <summary>Writes the store's entries to disk now.</summary>
    public static void Save() => Prefs.Save();
}
