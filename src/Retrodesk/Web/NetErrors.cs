/*
 * Turns a browser's load error into a sentence for the user by looking for known codes inside the
 * error text, and falls back to showing the raw text.
 */
namespace Retrodesk.Host.Web;

/// <summary>What a failed load says to the user, from the browser's own error name.</summary>
public static class NetErrors
{
    /// <summary>
    /// Codes are matched as substrings, so the two ending in an underscore cover whole families:
    /// "ERR_CERT_DATE_INVALID" contains "ERR_CERT_" and gets the certificate wording.
    /// </summary>
    private static readonly (string code, string what)[] Known =
    {
        ("ERR_CONNECTION_REFUSED", "the connection was refused"),
        ("ERR_CONNECTION_RESET", "the connection was reset"),
        ("ERR_CONNECTION_CLOSED", "the connection was closed before an answer"),
        ("ERR_EMPTY_RESPONSE", "the connection was closed before an answer"),
        ("ERR_NAME_NOT_RESOLVED", "its address was not found"),
        ("ERR_NAME_RESOLUTION_FAILED", "its address was not found"),
        ("ERR_CONNECTION_TIMED_OUT", "it took too long to answer"),
        ("ERR_TIMED_OUT", "it took too long to answer"),
        ("ERR_INTERNET_DISCONNECTED", "there is no network"),
        ("ERR_ADDRESS_UNREACHABLE", "its address cannot be reached"),
        ("ERR_NETWORK_CHANGED", "the network changed"),
        ("ERR_CERT_", "its certificate is not valid"),
        ("ERR_SSL_", "a secure connection could not be made"),
    };

    /// <summary>One sentence naming what happened, then the address.</summary>
    public static string Describe(string error, string url)
    {
        // The first entry found wins, so a more specific code must stand above a family that
        // contains it.
        foreach (var (code, what) in Known)
            if (error.Contains(code, StringComparison.Ordinal)) return $"The page could not be loaded: {what}.\n{url}";
        // An unlisted error keeps its own text, so the cause can still be looked up.
        return $"The page could not be loaded ({error}).\n{url}";
    }
}
