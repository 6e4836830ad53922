namespace LocalEngine.Providers;

/// <summary>A provider page's answer: a status with an HTML page, or a redirect.</summary>
internal sealed record ProviderAnswer(int Status, string Body, string? Location = null)
{
    public static ProviderAnswer Page(string title, string text) =>
        new(200, Html(title, "<h2>" + System.Net.WebUtility.HtmlEncode(text) + "</h2>"));

    public static ProviderAnswer Refused(int status, string why) => new(status, Html("Refused", "<p>" + System.Net.WebUtility.HtmlEncode(why) + "</p>"));

    /// <summary>A redirect; an address holding control characters (a header of its own after a CR LF) is refused.</summary>
    public static ProviderAnswer Redirect(string location) =>
        location.Any(char.IsControl) ? Refused(400, "The address to return to holds control characters.") : new(302, "", location);

    public static string Html(string title, string body) =>
        "<!DOCTYPE html><html><head><meta charset=\"UTF-8\"><title>" + System.Net.WebUtility.HtmlEncode(title) + "</title></head><body>" +
        body + "</body></html>";
}
