using System.Security.Cryptography;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// This installation's proof that it owns the screenshot it uploaded: 32 random bytes from the
/// system's cryptographic generator (not the game's seeded one), base64url without padding, made
/// once and kept in the preferences. It goes only into the upload and delete requests' header; it
/// is never logged or shown.
/// </summary>
public static class OwnerSecret
{
    /// <summary>The request header that carries it.</summary>
    public const string Header = "X-Serplex-Owner";

    /// <summary>Characters of a secret: 32 bytes in base64url, no padding.</summary>
    public const int Length = 43;

    /// <summary>The stored secret, made and stored first when there is none or it is not one of ours.</summary>
    public static string Get()
    {
        string s = PrefKeys.OwnerSecret.Get();
        if (IsWellFormed(s)) return s;
        s = Make();
        PrefKeys.OwnerSecret.Set(s);
        return s;
    }

    /// <summary>The header list for a request about this installation's picture.</summary>
    public static HttpHeader[] Headers() => [new HttpHeader(Header, Get())];

    public static string Make() => System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static bool IsWellFormed(string? s)
    {
        if (s == null || s.Length != Length) return false;
        foreach (char c in s)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }
}
