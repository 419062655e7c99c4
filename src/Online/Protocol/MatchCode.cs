using System.Security.Cryptography;

namespace TableFlick.Online.Protocol;

/// <summary>The short code a host gives its friend: five letters and digits that cannot be mistaken for one another.</summary>
public static class MatchCode
{
    public const int Length = 5;

    // No 0/O, 1/I/L: a code read out over the phone must survive.
    private const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code as typed, tidied: blanks dropped, upper case.</summary>
    public static string Normalize(string typed) => new string([.. typed.Where(c => !char.IsWhiteSpace(c))]).ToUpperInvariant();

    /// <summary>Compares in constant time, so the answer's timing does not tell how much of a guess was right.</summary>
    public static bool Matches(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(Normalize(expected)), System.Text.Encoding.UTF8.GetBytes(Normalize(given)));
}
