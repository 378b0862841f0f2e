using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace BusDash.Service.Console;

/// <summary>Builds the console's HTML: every text and attribute value that is not markup goes through <see cref="Text"/>.</summary>
internal sealed class Html
{
    private readonly StringBuilder html = new();

    /// <summary>Appends markup written here, never text from outside.</summary>
    public Html Raw(string markup)
    {
        html.Append(markup);
        return this;
    }

    /// <summary>Appends text, encoded for an element's content or an attribute's quoted value.</summary>
    public Html Text(string? text)
    {
        html.Append(HtmlEncoder.Default.Encode(text ?? ""));
        return this;
    }

    public static string Encode(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A UTC time as the console shows it.</summary>
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>A form posting to <paramref name="action"/>, with the anti-forgery token.</summary>
    public Html Form(string action, string antiforgery, string? cssClass = null, bool warnUnsaved = false)
    {
        Raw("<form method=\"post\" action=\"").Text(action).Raw("\"").Raw(warnUnsaved ? " data-warn-unsaved" : "");
        if (cssClass is not null)
            Raw(" class=\"").Text(cssClass).Raw("\"");
        return Raw(">").Hidden(ConsoleSecurity.AntiforgeryField, antiforgery);
    }

    public Html Hidden(string name, string value) => Raw("<input type=\"hidden\" name=\"").Text(name).Raw("\" value=\"").Text(value).Raw("\">");

    /// <summary>A labelled one-line field; <paramref name="error"/> marks it invalid and says why beside it.</summary>
    public Html Field(string id, string label, string? value, string? hint = null, string type = "text", string? error = null, string extra = "")
    {
        Raw("<div class=\"field").Raw(error is null ? "" : " invalid").Raw("\"><label for=\"").Text(id).Raw("\">").Text(label).Raw("</label>");
        string described = (hint is null ? "" : id + "-hint ") + (error is null ? "" : id + "-error");
        if (hint is not null)
            Raw("<span class=\"hint\" id=\"").Text(id).Raw("-hint\">").Text(hint).Raw("</span>");
        if (error is not null)
            Raw("<span class=\"error\" id=\"").Text(id).Raw("-error\">").Text(error).Raw("</span>");
        Raw("<input type=\"").Text(type).Raw("\" id=\"").Text(id).Raw("\" name=\"").Text(id).Raw("\" value=\"").Text(value).Raw("\"");
        if (described.Length > 0)
            Raw(" aria-describedby=\"").Text(described.Trim()).Raw("\"");
        if (error is not null)
            Raw(" aria-invalid=\"true\"");
        return Raw(extra).Raw("></div>");
    }

    public Html Button(string label, string? name = null, string? value = null, string cssClass = "")
    {
        Raw("<button type=\"submit\"");
        if (cssClass.Length > 0)
            Raw(" class=\"").Text(cssClass).Raw("\"");
        if (name is not null)
            Raw(" name=\"").Text(name).Raw("\" value=\"").Text(value).Raw("\"");
        return Raw(">").Text(label).Raw("</button>");
    }

    /// <summary>A message after an action, read out by screen readers as it appears.</summary>
    public Html Notice(string? text, bool problem = false)
    {
        if (string.IsNullOrEmpty(text))
            return this;
        return Raw(problem ? "<div class=\"notice problem\" role=\"alert\" tabindex=\"-1\" id=\"notice\">" : "<div class=\"notice\" role=\"status\" tabindex=\"-1\" id=\"notice\">").Text(text).Raw("</div>");
    }

    public override string ToString() => html.ToString();
}
