/// <summary>
/// Which URLs the game lets out to the system's opener: well-formed absolute https and store links made
/// of a narrow set of characters, so that nothing in them can read as an option, a quote or a command to
/// whatever program ends up handling them.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    private const string HttpsPrefix = "https://";
    private const string StorePrefix = "market://";
    private const string StoreDetailsQuery = "market://details?id=";

    private static volatile string? s_folderUrl;

    /// <summary>
    /// Lets the one folder the settings show (the player's data folder) out as a <c>file:</c> URL, and
    /// no other file or folder; the URL is made here from the path, escaped, never taken from outside.
    /// </summary>
    public static string AllowFolder(string folder)
    {
        string url = new Uri(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar).AbsoluteUri;
        s_folderUrl = url;
        return url;
    }

    /// <summary>True when <paramref name="url"/> may be handed to the opener.</summary>
    public static bool IsAllowed(string? url)
    {
        if (url is not null && s_folderUrl is { } folder && url == folder)
            return url.Length <= MaxLength && !url.Any(char.IsControl);
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength || !HasSafeCharacters(url))
            return false;
        bool https = url.StartsWith(HttpsPrefix, StringComparison.OrdinalIgnoreCase);
        bool store = url.StartsWith(StorePrefix, StringComparison.OrdinalIgnoreCase);
        if (!https && !store)
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || uri.UserInfo.Length != 0)
            return false;
        return https ? uri.Scheme == Uri.UriSchemeHttps : uri.Scheme == "market";
    }

    public static bool IsStoreLink(string url) => url.StartsWith(StorePrefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The store's web page for a store details link, for machines where nothing handles the store's own
    /// scheme; none when the link names no well-formed application identifier.
    /// </summary>
    public static string? StoreWebPageFor(string storeUrl)
    {
        if (!storeUrl.StartsWith(StoreDetailsQuery, StringComparison.OrdinalIgnoreCase))
            return null;
        string id = storeUrl.Substring(StoreDetailsQuery.Length);
        return IsApplicationId(id) ? GameSettings.StoreWebPagePrefix + id : null;
    }

    /// <summary>Dot-separated words of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsApplicationId(string id)
    {
        if (id.Length == 0 || id.Length > 255)
            return false;
        bool wordStart = true;
        int words = 1;
        foreach (char c in id)
        {
            if (c == '.')
            {
                if (wordStart)
                    return false;
                wordStart = true;
                words++;
                continue;
            }
            bool letter = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            bool digitOrUnderscore = c is >= '0' and <= '9' or '_';
            if (wordStart ? !letter : !(letter || digitOrUnderscore))
                return false;
            wordStart = false;
        }
        return !wordStart && words >= 2;
    }

    // Letters, digits, "-._~" and the delimiters a store or web link needs; no spaces, quotes, control
    // characters, backslashes or the characters a shell or a launcher script would act on.
    private static bool HasSafeCharacters(string url)
    {
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9')
                continue;
            switch (c)
            {
                case '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '@' or '&' or '+' or ',' or '=':
                    continue;
                case '%' when i + 2 < url.Length && Uri.IsHexDigit(url[i + 1]) && Uri.IsHexDigit(url[i + 2]):
                    i += 2;
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }
}
