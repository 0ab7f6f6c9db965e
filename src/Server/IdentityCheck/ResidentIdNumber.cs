using System.Globalization;

namespace Server.IdentityCheck;

/// <summary>Checks an 18-character resident ID number: 17 digits with the birth date at 7 to 14, and an ISO 7064
/// MOD 11-2 check character (a digit or "X").</summary>
internal static class ResidentIdNumber
{
    private const int Length = 18;
    private const int BirthDateStart = 6;
    private const int BirthDateLength = 8;
    private const int Modulus = 11;
    private const int EarliestBirthYear = 1900;
    private const string CheckCharacters = "10X98765432";

    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];

    /// <summary>The birth date held by <paramref name="number"/> when it is valid and the date is not after
    /// <paramref name="today"/>; null otherwise.</summary>
    public static DateOnly? BirthDate(string number, DateOnly today)
    {
        if (number.Length != Length) return null;
        var sum = 0;
        for (var i = 0; i < Length - 1; i++)
        {
            if (!char.IsAsciiDigit(number[i])) return null;
            sum += (number[i] - '0') * Weights[i];
        }
        if (char.ToUpperInvariant(number[Length - 1]) != CheckCharacters[sum % Modulus]) return null;
        if (!DateOnly.TryParseExact(number.AsSpan(BirthDateStart, BirthDateLength), "yyyyMMdd", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var birth))
            return null;
        return birth.Year >= EarliestBirthYear && birth <= today ? birth : null;
    }
}
