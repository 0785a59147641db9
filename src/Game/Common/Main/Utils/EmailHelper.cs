using System.Globalization;
using System.Net;
using Engine;

namespace Roadforge.Common;

/// <summary>Opens the player's mail app with a prepared message.</summary>
public static class EmailHelper
{
    /// <summary>The support address; set from configuration at start-up.</summary>
    public static string COMPANY_EMAIL { get; set; } = "";

    public static void SendMailExternal(string email, string subject, string body) =>
        Platform.OpenUrl(string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}", email, MyEscapeURL(subject), MyEscapeURL(body)));

    public static void SendMailExternal(string subject, string body) => SendMailExternal(COMPANY_EMAIL, subject, body);

    /// <summary>Form escaping with blanks as "%20", since mail apps show a "+" literally.</summary>
    public static string MyEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);
}
