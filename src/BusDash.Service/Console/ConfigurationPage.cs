/*
 * Serves the console pages that list, show, edit and restore the documents the game reads at its
 * start. A GET goes to Index or Show; a POST goes to Save, which turns a form, a whole text or a
 * kept version into one candidate text and passes it to the document store. A refused candidate
 * comes back through Show as an Attempt, so the operator sees the reason beside what was entered,
 * while a saved one redirects to the GET page. Nothing is cached here: the documents are read
 * again for each request.
 */
using System.Globalization;
using BusDash.Config;
using BusDash.Service.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Console;

/// <summary>
/// The common configuration and menu advert documents: each as a form (a field per row) and as text,
/// saved only when the game would read it to the end, with the kept versions, any of which can be
/// restored. Where the content is no folder (the game's own service) they are shown, not edited.
/// </summary>
internal static class ConfigurationPage
{
    /// <summary>
    /// Within this class the name Path means this URL prefix and hides System.IO.Path. Links and
    /// form actions are built on it, so it must stay in step with the routes in Map.
    /// </summary>
    private const string Path = ConsolePage.Root + "/configuration";

    /// <summary>
    /// The keys are the {document} part of the URL and also the whitelist for it. They're compared
    /// ordinally, so "common" is found and "Common" answers 404; a new entry also appears in the
    /// index by itself.
    /// </summary>
    private static readonly Dictionary<string, (string DocumentPath, DocumentKind Kind, string Title)> Documents = new(StringComparer.Ordinal)
    {
        ["common"] = (CommonDocument.Path, DocumentKind.Common, "Common configuration"),
        ["menuad"] = (MenuAdDocument.Path, DocumentKind.MenuAd, "Menu advert"),
    };

    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/configuration", Index);
        // Only the presence of "saved" counts, not its value; Save's redirect adds it. The version
        // stays a string so that a malformed one still shows the page, without a version section.
        pages.MapGet("/configuration/{document}", (HttpContext context, string document, ConsoleFacts facts, string? saved, string? version) =>
            Show(context, document, facts, saved is null ? null : "Saved. The game reads it at its next start.", version, null));
        pages.MapPost("/configuration/{document}/{how}", Save);
    }

    private static IResult Index(HttpContext context, ConsoleFacts facts)
    {
        var html = new Html();
        html.Raw("<p>The documents every game reads at its start. A saved document is served at once; a document the game would stop reading is refused, with the row and why.</p><ul>");
        foreach ((string key, (string documentPath, _, string title)) in Documents)
        {
            // A null verdict means the document is absent, which is kept apart from one that is
            // present but stops the game partway.
            DocumentVerdict? verdict = Text(facts, documentPath) is string text ? DocumentCheck.Check(text) : null;
            html.Raw("<li><a href=\"").Raw(Path).Raw("/").Raw(key).Raw("\">").Text(title).Raw("</a> <span class=\"row-name\">").Text(documentPath).Raw("</span> — ")
                .Text(verdict is null ? "not in the content" : verdict.ReadsToTheEnd ? "the game reads every row" : $"the game stops at {verdict.Stop!.Row}: {verdict.Stop.Reason}").Raw("</li>");
        }
        html.Raw("</ul>");
        if (facts.Content?.Documents is null)
            html.Raw("<p class=\"hint\">").Text(ReadOnlyNote(facts)).Raw("</p>");
        return ConsoleEndpoints.Page(ConsolePage.Render("Configuration", Path, ConsoleSecurity.FormToken(context), html.ToString()));
    }

    private static string ReadOnlyNote(ConsoleFacts facts) => facts.Content is null
        ? "This service serves no content folder: start it with --content DIR to edit the documents here."
        : "These documents are built into this program and are shown, not edited; a deployment's content folder (--content DIR) can be edited here.";

    /// <summary>The document as stored, "{host}" unreplaced.</summary>
    private static string? Text(ConsoleFacts facts, string documentPath) =>
        facts.Content?.Documents?.Read(documentPath)
        ?? (facts.Content?.Lookup(documentPath, DirectoryContentHost) is var (_, body) ? System.Text.Encoding.UTF8.GetString(body) : null);

    /// <summary>What "{host}" becomes when the content is looked up for the console: itself.</summary>
    private const string DirectoryContentHost = "{host}";

    /// <summary>
    /// A refused save on its way back to the page. Posted looks up a submitted field by name. Text
    /// is non-null only when the whole text was submitted, and that decides whether the text area
    /// or a form row is marked as wrong.
    /// </summary>
    private sealed record Attempt(Func<string, string?> Posted, string? Text, DocumentSave Refusal);

    /// <summary>
    /// Renders the document for a GET, where attempt is null, and again after a refused save. The
    /// stored text is the base in both cases, with what was posted laid over it.
    /// </summary>
    private static IResult Show(HttpContext context, string document, ConsoleFacts facts, string? notice, string? shownVersion, Attempt? attempt)
    {
        if (!Documents.TryGetValue(document, out var which))
            return Results.NotFound();
        string antiforgery = ConsoleSecurity.FormToken(context);
        IEditableDocuments? editable = facts.Content?.Documents;
        string? stored = Text(facts, which.DocumentPath);
        var html = new Html();
        html.Notice(notice);
        if (attempt is not null)
            html.Notice($"Not saved: the game would stop reading at {attempt.Refusal.Row}: {attempt.Refusal.Reason}. Nothing was changed.", problem: true);
        html.Raw("<p>Served at <a href=\"").Text(which.DocumentPath).Raw("\">").Text(which.DocumentPath).Raw("</a>. <span class=\"hint\">{host} in a link becomes the address the document is served from.</span></p>");
        if (editable is null)
            html.Raw("<p class=\"notice\">").Text(ReadOnlyNote(facts)).Raw("</p>");
        // Checked after the read-only note, so the 404 page still explains why nothing can be
        // edited. Everything below relies on stored being non-null.
        if (stored is null)
        {
            html.Raw("<p>The content has no such document.</p>");
            return ConsoleEndpoints.Page(ConsolePage.Render(which.Title, Path, antiforgery, html.ToString()), StatusCodes.Status404NotFound);
        }
        // Goes on the fieldsets and the text area, so with read-only content the browser neither
        // lets them be edited nor submits them.
        string disabled = editable is null ? " disabled" : "";
        // Null when the stored text isn't XML. The text editor below is still offered, as it is
        // the way to repair such a document.
        DocumentForm? form = DocumentForm.Of(stored, which.Kind);
        html.Raw("<h2>As a form</h2>");
        if (form is null)
        {
            html.Raw("<p>The document does not parse as XML; edit it as text below.</p>");
        }
        else
        {
            html.Form($"{Path}/{document}/form", antiforgery, warnUnsaved: true);
            foreach (DocumentForm.Group group in form.Groups)
            {
                html.Raw("<fieldset").Raw(disabled).Raw("><legend>").Text(group.Legend).Raw("</legend>");
                foreach ((ConfigRow row, bool required) in group.Rows)
                {
                    string name = DocumentForm.FieldName(row);
                    // The posted value wins, so a refused form keeps what was typed, even a field
                    // that was emptied. Fields that weren't posted, as after a text save, fall
                    // back to the stored value.
                    string value = attempt?.Posted(name) ?? form.Value(row);
                    // The refusal names one row, so at most the fields with that row name carry
                    // the error. A refused text marks the text area instead.
                    string? error = attempt is { Text: null } && attempt.Refusal.Row == row.Name ? attempt.Refusal.Reason : null;
                    html.Field(name, row.Meaning, value, $"{row.Name} · {Describe(row.Form)}{(required ? "" : " · optional")}", error: error);
                }
                html.Raw("</fieldset>");
            }
            html.Button("Save the form").Raw("</form>");
        }
        html.Raw("<h2>As text</h2>").Form($"{Path}/{document}/text", antiforgery, warnUnsaved: true)
            .Raw("<div class=\"field").Raw(attempt is { Text: not null } ? " invalid" : "").Raw("\"><label for=\"text\">The whole document</label>")
            .Raw("<textarea id=\"text\" name=\"text\" rows=\"18\" spellcheck=\"false\"").Raw(disabled).Raw(attempt is { Text: not null } ? " aria-invalid=\"true\"" : "").Raw(">")
            .Text(attempt?.Text ?? stored).Raw("</textarea></div>");
        if (editable is not null)
            html.Button("Save the text");
        html.Raw("</form>");
        if (editable is not null)
            Versions(html, editable, which.DocumentPath, document, antiforgery, shownVersion);
        // A refused save answers 400 with the full page, so the operator can correct it and submit
        // again.
        int status = attempt is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest;
        return ConsoleEndpoints.Page(ConsolePage.Render(which.Title, Path, antiforgery, html.ToString()), status);
    }

    /// <summary>
    /// Reached only with editable content. Lists the kept versions in the order the store gives
    /// them, then the text of one if the query asks for it.
    /// </summary>
    private static void Versions(Html html, IEditableDocuments editable, string documentPath, string document, string antiforgery, string? shownVersion)
    {
        IReadOnlyList<DocumentVersion> versions = editable.Versions(documentPath);
        html.Raw("<h2>Versions</h2>");
        if (versions.Count == 0)
        {
            html.Raw("<p>None kept yet: the first save keeps the document it replaces too.</p>");
            return;
        }
        html.Raw("<table><caption class=\"hint\">The last ").Text(DocumentFolder.KeptVersions.ToString(CultureInfo.InvariantCulture)).Raw(" saved, the newest first.</caption><thead><tr><th scope=\"col\" class=\"number\">Version</th><th scope=\"col\">Saved</th><th scope=\"col\" class=\"number\">Bytes</th><th scope=\"col\">Served now</th><th scope=\"col\">Actions</th></tr></thead><tbody>");
        foreach (DocumentVersion version in versions)
        {
            string number = version.Number.ToString(CultureInfo.InvariantCulture);
            html.Raw("<tr><td class=\"number\">").Text(number).Raw("</td><td>").Text(Html.Time(version.SavedAt)).Raw("</td><td class=\"number\">").Text(Html.Number(version.Bytes))
                .Raw("</td><td>").Text(version.Current ? "yes" : "").Raw("</td><td><div class=\"actions\"><a class=\"button secondary\" href=\"").Raw(Path).Raw("/").Raw(document).Raw("?version=").Text(number).Raw("#shown\" aria-label=\"Show version ").Text(number).Raw("\">Show</a>");
            // The version being served gets no restore button. The others post their number in a
            // hidden field, which Save reads as "version".
            if (!version.Current)
                html.Form($"{Path}/{document}/restore", antiforgery).Hidden("version", number).Raw("<button type=\"submit\" class=\"secondary\" aria-label=\"Restore version ").Text(number).Raw("\">Restore</button></form>");
            html.Raw("</div></td></tr>");
        }
        html.Raw("</tbody></table>");
        // NumberStyles.None accepts digits alone, so "3" parses while "-3", "+3", " 3" and a
        // number too large for an int don't. Those, and a number for which the store returns no
        // text, simply leave the section out.
        if (int.TryParse(shownVersion, NumberStyles.None, CultureInfo.InvariantCulture, out int shown) && editable.ReadVersion(documentPath, shown) is string text)
        {
            html.Raw("<h2 id=\"shown\" tabindex=\"-1\">Version ").Text(shown.ToString(CultureInfo.InvariantCulture)).Raw("</h2><div class=\"field\"><label for=\"version-text\">Its text</label><textarea id=\"version-text\" rows=\"14\" readonly spellcheck=\"false\">")
                .Text(text).Raw("</textarea></div>");
        }
    }

    /// <summary>
    /// Handles all three ways of saving. The order matters: the route is checked first, then the
    /// posted form, and only then is the stored document read and a candidate built, so a request
    /// turned down early changes nothing.
    /// </summary>
    private static async Task<IResult> Save(HttpContext context, string document, string how, ConsoleFacts facts, TimeProvider clock, ILogger<ConsoleSession> log)
    {
        if (!Documents.TryGetValue(document, out var which) || how is not ("form" or "text" or "restore"))
            return Results.NotFound();
        // No form back from FormAsync ends the request here, before any posted field is used.
        if (await ConsoleEndpoints.FormAsync(context, ConsoleEndpoints.MaxFormBytes).ConfigureAwait(false) is not IFormCollection posted)
            return ConsoleEndpoints.Forged();
        // Content that can't be edited, or a document that isn't there, shows the plain page
        // again; with no attempt passed, it carries no refusal.
        if (facts.Content?.Documents is not IEditableDocuments editable || editable.Read(which.DocumentPath) is not string stored)
            return Show(context, document, facts, null, null, null);
        // Null means the field wasn't posted, while a field left blank gives an empty string; the
        // fallbacks in Show depend on that difference.
        string? Field(string name) => posted.TryGetValue(name, out var v) ? v.ToString() : null;
        // A form is applied to the stored document rather than building a new one. Browsers submit
        // text areas with CRLF, so the text is brought back to \n before it is saved. A restore
        // only fetches the old text, which then passes through SaveAsync like any edit and can be
        // refused too.
        string? text = how switch
        {
            "form" => DocumentForm.Of(stored, which.Kind)?.Apply(Field),
            "text" => Field("text")?.ReplaceLineEndings("\n"),
            _ => int.TryParse(Field("version"), NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? editable.ReadVersion(which.DocumentPath, number) : null,
        };
        // Reached when the stored document doesn't parse for the form, the text field is missing,
        // or the version is malformed or has no text. The empty string passed for "text" keeps the
        // error on the text area, which a null would move to the form.
        if (text is null)
            return Show(context, document, facts, null, null, new Attempt(Field, how == "text" ? "" : null, DocumentSave.Refused("(document)", "the form held no document")));
        DocumentSave save = await editable.SaveAsync(which.DocumentPath, text, clock.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
        // The refused text travels back in the attempt, so a long edit isn't lost to the stored
        // version.
        if (!save.Saved)
            return Show(context, document, facts, null, null, new Attempt(Field, how == "text" ? text : null, save));
        log.DocumentSaved(which.DocumentPath, how);
        // Redirecting rather than rendering here means reloading the page doesn't post the save
        // again.
        return ConsoleEndpoints.SeeOther($"{Path}/{document}?saved=1");
    }

    /// <summary>
    /// Gives the hint beside each form field. A form without a case of its own is described as
    /// "text", so add one here when a new form has a format the operator must follow.
    /// </summary>
    private static string Describe(ValueForm form) => form switch
    {
        ValueForm.IntList => "whole numbers joined by _",
        ValueForm.Int => "a whole number",
        ValueForm.Float => "a decimal number, with a point",
        ValueForm.PushIdentifiers => "APPID_PROJECTNUMBER",
        _ => "text",
    };
}
