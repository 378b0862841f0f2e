namespace BusDash.Service.Console;

/// <summary>The frame of every page: a skip link, the console's name, its pages, sign-out, then the page under one heading.</summary>
internal static class ConsolePage
{
    public const string Root = "/console";

    private static readonly (string Path, string Label)[] Pages =
    [
        (Root, "Overview"),
        (Root + "/leaderboard", "Leaderboard"),
        (Root + "/notifications", "Notifications"),
        (Root + "/configuration", "Configuration"),
    ];

    /// <summary>A whole page; <paramref name="current"/> is the path of the page it belongs to, null for the sign-in page (no navigation).</summary>
    public static string Render(string title, string? current, string? antiforgery, string body)
    {
        var html = new Html();
        html.Raw("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Raw("<title>").Text(title).Raw(" · BusDash console</title><link rel=\"stylesheet\" href=\"").Raw(Root).Raw("/assets/console.css\">")
            .Raw("<script src=\"").Raw(Root).Raw("/assets/console.js\" defer></script></head><body>")
            .Raw("<a class=\"skip\" href=\"#main\">Skip to content</a><header><p class=\"brand\">BusDash operator console</p>");
        if (current is not null && antiforgery is not null)
        {
            html.Raw("<nav aria-label=\"Console pages\"><ul>");
            foreach ((string path, string label) in Pages)
            {
                html.Raw("<li><a href=\"").Raw(path).Raw("\"").Raw(path == current ? " aria-current=\"page\"" : "").Raw(">").Text(label).Raw("</a></li>");
            }
            html.Raw("</ul></nav>").Form(Root + "/sign-out", antiforgery, "sign-out").Button("Sign out").Raw("</form>");
        }
        html.Raw("</header><main id=\"main\" tabindex=\"-1\"><h1>").Text(title).Raw("</h1>").Raw(body).Raw("</main></body></html>");
        return html.ToString();
    }
}
