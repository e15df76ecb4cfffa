namespace Corvale.Game.Sdk;

public static class UrlUtil
{
    /// <summary>
    /// Appends "key=value" with the separator the address needs; an address without "/" counts as already escaped
    /// and gets the escaped separators. Neither key nor value is escaped.
    /// </summary>
    public static string? AddUrlParam(string? url, string? key, string? value)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value))
        {
            return url;
        }

        var escaped = !url.Contains('/');
        var question = escaped ? "%3F" : "?";
        var equals = escaped ? "%3D" : "=";
        var amp = escaped ? "%26" : "&";
        var hasQuestion = url.Contains(question, StringComparison.Ordinal);
        var hasEquals = url.Contains(equals, StringComparison.Ordinal);
        var separator = hasQuestion ? (hasEquals ? amp : "") : question;
        return url + separator + key + equals + value;
    }
}
