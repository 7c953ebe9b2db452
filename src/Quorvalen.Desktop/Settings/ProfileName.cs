namespace Quorvalen.Desktop.Settings;

/// <summary>Profile names become file names, so only a safe alphabet is taken: nothing can leave the config folder.</summary>
public static class ProfileName
{
    public const int MaxLength = 32;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                return false;
        }

        return true;
    }
}
