/*
 * Shows the versions of the remote configuration and lets editors save, publish and roll them
 * back. Every view goes through LoadAsync, which fills the properties the page draws from. A save
 * lays the form over the version it started from, gathers refusals in Errors and, if there are
 * any, shows the page again with what was typed. A change that succeeds is written to the audit
 * log and ends in a redirect, so reloading the page does not repeat it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class ConfigurationModel(GameBackend backend, IAuthorizationService authorization) : PageModel
{
    /// <summary>
    /// Limits both the version list and the publishing history.
    /// </summary>
    public const int VersionsShown = 20;

    /// <summary>The days the test groups' figures are taken over, ending today.</summary>
    public const int FigureDays = 30;

    /// <summary>The most test groups the form takes, as a configuration does.</summary>
    public const int MaxGroupLines = ConfigDocument.MaxGroups;

    /// <summary>The version the form starts from (the latest when none is asked for).</summary>
    [BindProperty(SupportsGet = true)]
    public long? Version { get; set; }

    /// <summary>The newest version the list shows (paging back).</summary>
    [BindProperty(SupportsGet = true)]
    public long? From { get; set; }

    /// <summary>
    /// The comparison is made only when A and B are both given; one alone leaves Comparison empty.
    /// </summary>
    [BindProperty(SupportsGet = true)]
    public long? A { get; set; }

    [BindProperty(SupportsGet = true)]
    public long? B { get; set; }

    /// <summary>
    /// The posted text of each key, by key name. A key that is blank or absent from the post is
    /// taken out of the new version.
    /// </summary>
    [BindProperty]
    public Dictionary<string, string?> Values { get; set; } = [];

    [BindProperty]
    public string? Experiment { get; set; }

    [BindProperty]
    public string? Groups { get; set; }

    /// <summary>The test groups' own values, one GROUP:KEY=VALUE a line.</summary>
    [BindProperty]
    public string? GroupValues { get; set; }

    /// <summary>
    /// 0 while no version is published; LoadAsync and VersionText both rely on that.
    /// </summary>
    public long Published { get; private set; }

    /// <summary>
    /// 0 while no version exists, which also leaves the version list empty.
    /// </summary>
    public long Latest { get; private set; }

    /// <summary>
    /// The version the form is filled from, or null while there is none.
    /// </summary>
    public ConfigVersion? Base { get; private set; }

    public ConfigDocument BaseDocument { get; private set; } = ConfigDocument.Empty;

    public ConfigDocument PublishedDocument { get; private set; } = ConfigDocument.Empty;

    public IReadOnlyList<ConfigVersion> Versions { get; private set; } = [];

    public IReadOnlyList<ConfigChange> History { get; private set; } = [];

    public IReadOnlyList<CompareRow> Comparison { get; private set; } = [];

    public IReadOnlyList<GroupFigures> Figures { get; private set; } = [];

    public DateOnly FiguresFrom { get; private set; }

    public DateOnly FiguresTo { get; private set; }

    /// <summary>The form's refusals by field name ("values.KEY", "experiment", "groups"), and one for the whole form under "".</summary>
    public Dictionary<string, string> Errors { get; } = new(StringComparer.Ordinal);

    public string? Message { get; private set; }

    public const string GroupValuesField = "group values";

    public static IEnumerable<RemoteConfigKey> Keys => ConfigKeys.All;

    public static string FieldOf(string key) => "values." + key;

    /// <summary>
    /// Turns a field name into an element id without dots or brackets: "groups[0].values.KEY"
    /// becomes "f-groups-0-values-KEY".
    /// </summary>
    public static string IdOf(string field) => "f-" + field.Replace('.', '-').Replace('[', '-').Replace("]", string.Empty, StringComparison.Ordinal);

    public async Task<IActionResult> OnGetAsync(string? done = null)
    {
        try
        {
            await LoadAsync(fillForm: true);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.NotFound)
        {
            return NotFound();
        }

        // Has to follow LoadAsync, since the texts quote Latest and Published. The query's word
        // only picks a text and is not shown itself; an unknown one gives no message.
        Message = done switch
        {
            "saved" => $"Version {Latest} is saved; it is not published.",
            "published" => $"Version {Published} is published; players get it at their next start.",
            "rolledback" => $"Rolled back: version {Published} is published again.",
            _ => null,
        };
        return Page();
    }

    public Task<IActionResult> OnPostSaveAsync() => SaveAsync(publish: false);

    public Task<IActionResult> OnPostSavePublishAsync() => SaveAsync(publish: true);

    /// <summary>
    /// The console's folder rule asks only for a signed-in operator, so each handler that changes
    /// something checks for the editor role itself.
    /// </summary>
    public async Task<IActionResult> OnPostPublishAsync(long version)
    {
        if (!await MakersForms.IsEditorAsync(authorization, User))
        {
            return Forbid();
        }

        // Read before publishing, because afterwards the old version could no longer be given to
        // the audit entry.
        var before = await backend.Config.PublishedVersionAsync(HttpContext.RequestAborted);
        try
        {
            var now = await backend.Config.PublishAsync(version, User.Identity!.Name!, HttpContext.RequestAborted);
            await backend.Operators.RecordAsync(User.Identity!.Name!, "config.publish", "configuration", VersionText(before), VersionText(now), HttpContext.RequestAborted);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.NotFound)
        {
            return await RefusedAsync(e.Message);
        }

        return RedirectToPage("/Configuration", new { done = "published" });
    }

    public async Task<IActionResult> OnPostRollbackAsync()
    {
        if (!await MakersForms.IsEditorAsync(authorization, User))
        {
            return Forbid();
        }

        var before = await backend.Config.PublishedVersionAsync(HttpContext.RequestAborted);
        try
        {
            // The caller names no version: the backend picks the one to go back to and returns its
            // number for the audit entry.
            var now = await backend.Config.RollbackAsync(User.Identity!.Name!, cancellationToken: HttpContext.RequestAborted);
            await backend.Operators.RecordAsync(User.Identity!.Name!, "config.rollback", "configuration", VersionText(before), VersionText(now), HttpContext.RequestAborted);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.NotFound)
        {
            return await RefusedAsync(e.Message);
        }

        return RedirectToPage("/Configuration", new { done = "rolledback" });
    }

    /// <summary>A value's text in a document, or null where it sets none.</summary>
    public static string? ValueIn(ConfigDocument document, string key) =>
        document.Values.TryGetValue(key, out var value) ? MakersForms.Text(value) : null;

    /// <summary>
    /// Writes the lines that WithGroupValues reads back, such as "b:KEY=3", with keys in ordinal
    /// order so that the same document gives the same lines within a group.
    /// </summary>
    public static string GroupValueLines(ConfigDocument document) =>
        string.Join('\n', document.Groups.SelectMany(g => g.Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{g.Name}:{v.Key}={MakersForms.Text(v.Value)}")));

    /// <summary>
    /// Writes the lines that ReadGroups reads back, such as "b=50".
    /// </summary>
    public static string GroupLines(ConfigDocument document) =>
        string.Join('\n', document.Groups.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Name}={g.Weight}")));

    /// <summary>
    /// Shared by both save buttons. All fields are checked before anything is stored, so the editor
    /// sees the refusals together and a refused form makes no version.
    /// </summary>
    private async Task<IActionResult> SaveAsync(bool publish)
    {
        if (!await MakersForms.IsEditorAsync(authorization, User))
        {
            return Forbid();
        }

        ConfigVersion? previous;
        ConfigDocument start;
        try
        {
            (previous, start) = await backend.Config.GetVersionAsync(Version, HttpContext.RequestAborted);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.NotFound)
        {
            // LoadAsync would ask for the same missing version and throw again; with null it falls
            // back to the latest.
            Version = null;
            return await RefusedAsync(e.Message);
        }

        // Starting from the base version carries over whatever the form has no field for. Each
        // With call returns the changed document, so its result must be assigned back.
        var document = start;
        foreach (var key in Keys)
        {
            var field = FieldOf(key.Name);
            var text = Values.GetValueOrDefault(key.Name)?.Trim();
            if (string.IsNullOrEmpty(text))
            {
                document = document.WithValue(key.Name, null);
                continue;
            }

            // A refused value is noted and the loop goes on; ValueFromText below is reached only
            // by text the key accepts.
            if (key.WhyNot(text) is { } why)
            {
                Errors[field] = $"'{field}' {why}";
                continue;
            }

            document = document.WithValue(key.Name, ConfigDocument.ValueFromText(key.Name, text, field));
        }

        var experiment = string.IsNullOrWhiteSpace(Experiment) ? null : Experiment.Trim();
        var groups = ReadGroups();
        // When the group lines do not read, the groups' own values are skipped too, as there would
        // be no group list to match their names against.
        if (groups is not null)
        {
            document = experiment is null && groups.Count == 0 ? document.WithExperiment(null, []) : document.WithExperiment(experiment, groups);
            document = WithGroupValues(document);
        }

        ConfigVersion? made = null;
        if (Errors.Count == 0)
        {
            try
            {
                made = await backend.Config.CreateVersionAsync(document, User.Identity!.Name!, HttpContext.RequestAborted);
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.InvalidParams)
            {
                // The backend may refuse what passed the checks here. A refusal that names no
                // field goes under the empty name, for the whole form.
                Errors[e.Field ?? string.Empty] = e.Message;
            }
        }

        if (made is null)
        {
            // Leaves the posted fields as they are, so the editor can correct the typed text
            // instead of starting over.
            await LoadAsync(fillForm: false);
            Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page();
        }

        var who = User.Identity!.Name!;
        // The old side is the version the form started from, which need not be the latest; it is
        // null when there was none.
        await backend.Operators.RecordAsync(who, "config.save", $"version {made.Version}", previous is null ? null : Compact(previous.Document), Compact(made.Document), HttpContext.RequestAborted);
        if (!publish)
        {
            return RedirectToPage("/Configuration", new { done = "saved" });
        }

        // Publishing is a second step with its own audit entry; if it fails, the version saved
        // above remains, unpublished.
        var before = await backend.Config.PublishedVersionAsync(HttpContext.RequestAborted);
        await backend.Config.PublishAsync(made.Version, who, HttpContext.RequestAborted);
        await backend.Operators.RecordAsync(who, "config.publish", "configuration", VersionText(before), VersionText(made.Version), HttpContext.RequestAborted);
        return RedirectToPage("/Configuration", new { done = "published" });
    }

    /// <summary>The form's test groups, one NAME=WEIGHT a line; null (and the refusal noted) when a line does not read.</summary>
    private List<(string Name, int Weight)>? ReadGroups()
    {
        // Browsers send textarea lines ending in CR LF; trimming takes off the CR that splitting
        // at LF leaves behind.
        var lines = (Groups ?? string.Empty).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length > MaxGroupLines)
        {
            Errors["groups"] = $"'groups' has more than {MaxGroupLines} test groups";
            return null;
        }

        var groups = new List<(string, int)>();
        for (var k = 0; k < lines.Length; k++)
        {
            var parts = lines[k].Split('=', 2, StringSplitOptions.TrimEntries);
            // NumberStyles.None takes digits alone: "b=50" reads as 50, while "b=-5", "b=1,000"
            // and "b=1=2" are refused.
            if (parts.Length != 2 || parts[0].Length == 0 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var weight))
            {
                Errors["groups"] = $"'groups' line {k + 1} must be NAME=WEIGHT, the weight a whole number";
                return null;
            }

            groups.Add((parts[0], weight));
        }

        return groups;
    }

    /// <summary>The document with its groups' own values as the form's lines give them, each line's refusal noted under the field it names.</summary>
    private ConfigDocument WithGroupValues(ConfigDocument document)
    {
        // The form states the groups' values in full, so the old ones are cleared first; otherwise
        // a line deleted from the form would live on in the new version.
        foreach (var group in document.Groups)
        {
            foreach (var key in group.Values.Keys.ToList())
            {
                document = document.WithGroupValue(group.Name, key, null);
            }
        }

        var lines = (GroupValues ?? string.Empty).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (var k = 0; k < lines.Length; k++)
        {
            var colon = lines[k].IndexOf(':', StringComparison.Ordinal);
            var equals = lines[k].IndexOf('=', StringComparison.Ordinal);
            // Group and key each need at least one character. "b:k=1" has its colon at 1 and
            // equals sign at 3, the least allowed; "b:=1" has it at 2 and is refused. Only the
            // first of each sign counts, so a value may contain both.
            if (colon <= 0 || equals < colon + 2)
            {
                Errors.TryAdd(GroupValuesField, $"'{GroupValuesField}' line {k + 1} must be GROUP:KEY=VALUE");
                continue;
            }

            var (name, key, text) = (lines[k][..colon].Trim(), lines[k][(colon + 1)..equals].Trim(), lines[k][(equals + 1)..].Trim());
            var at = document.Groups.ToList().FindIndex(g => g.Name == name);
            var field = at < 0 ? GroupValuesField : $"groups[{at}].values.{key}";
            var schema = ConfigKeys.Find(key);
            // The order matters: each test relies on the ones before it, and WhyNot can be called
            // only once the key is known to exist.
            var why = at < 0 ? $"'{GroupValuesField}' line {k + 1}: there is no test group {name}"
                : schema is null ? $"'{field}': {key} is not a configuration key"
                : key == ConfigKeys.CohortName ? $"'{field}': a test group's {key} is its name"
                : schema.WhyNot(text) is { } not ? $"'{field}' {not}"
                : null;
            if (why is not null)
            {
                // TryAdd keeps the first refusal for a field when several lines fail under the
                // same name.
                Errors.TryAdd(field, why);
                continue;
            }

            document = document.WithGroupValue(name, key, ConfigDocument.ValueFromText(key, text, field));
        }

        return document;
    }

    /// <summary>
    /// Answers a publish or rollback the backend would not do, or a save whose base version is
    /// missing: the page comes back with status 409 and the form filled from the stored version.
    /// </summary>
    private async Task<IActionResult> RefusedAsync(string message)
    {
        Errors[string.Empty] = message;
        await LoadAsync(fillForm: true);
        Response.StatusCode = StatusCodes.Status409Conflict;
        return Page();
    }

    /// <summary>
    /// Throws NotFound when Version, A or B names a version that does not exist; OnGetAsync turns
    /// that into a 404. Pass fillForm as false to keep posted fields.
    /// </summary>
    private async Task LoadAsync(bool fillForm)
    {
        var cancel = HttpContext.RequestAborted;
        Published = await backend.Config.PublishedVersionAsync(cancel);
        var latest = (await backend.Config.GetVersionAsync(null, cancel)).Version;
        Latest = latest?.Version ?? 0;
        (Base, BaseDocument) = Version is { } asked ? await backend.Config.GetVersionAsync(asked, cancel) : (latest, latest is null ? ConfigDocument.Empty : ConfigDocument.Parse(latest.Document));
        PublishedDocument = Published == 0 ? ConfigDocument.Empty : (await backend.Config.GetVersionAsync(Published, cancel)).Document;
        if (fillForm)
        {
            Values = Keys.ToDictionary(k => k.Name, k => ValueIn(BaseDocument, k.Name));
            Experiment = BaseDocument.Experiment;
            Groups = GroupLines(BaseDocument);
            GroupValues = GroupValueLines(BaseDocument);
        }

        // A From beyond the ends is pulled back: 90 with a latest of 45 starts the list at 45.
        var newest = Math.Clamp(From ?? Latest, 0, Latest);
        var versions = new List<ConfigVersion>(VersionsShown);
        // Newest first, with one read for each version: from 45 it lists 45 down to 26, from 5 it
        // stops at 1. It counts on version numbers running from 1 without gaps.
        for (var v = newest; v > 0 && v > newest - VersionsShown; v--)
        {
            versions.Add((await backend.Config.GetVersionAsync(v, cancel)).Version!);
        }

        Versions = versions;
        History = await backend.Config.HistoryAsync(VersionsShown, cancel);

        if (A is { } a && B is { } b)
        {
            var left = (await backend.Config.GetVersionAsync(a, cancel)).Document;
            var right = (await backend.Config.GetVersionAsync(b, cancel)).Document;
            Comparison = CompareRow.Of(left, right);
        }

        FiguresTo = DateOnly.FromDateTime(DateTime.UtcNow);
        // Both ends count, so 30 days ending on 30 June start on 1 June.
        FiguresFrom = FiguresTo.AddDays(1 - FigureDays);
        // All players come first, to measure the groups against. The groups are those of the
        // published version, not of the version in the form.
        var figures = new List<GroupFigures> { await GroupFigures.ReadAsync(backend.Stats, EventTallies.Everyone, FiguresFrom, FiguresTo, cancel) };
        foreach (var group in PublishedDocument.Groups)
        {
            figures.Add(await GroupFigures.ReadAsync(backend.Stats, group.Name, FiguresFrom, FiguresTo, cancel));
        }

        Figures = figures;
    }

    private static string VersionText(long version) => version == 0 ? "none published" : "version " + version.ToString(CultureInfo.InvariantCulture);

    private static string Compact(string json)
    {
        using var parsed = JsonDocument.Parse(json);
        using var stream = new MemoryStream();
        // The writer has to be disposed before the stream is read, since only then is all its
        // output flushed. It writes without indentation, which keeps audit entries on one line.
        using (var writer = new Utf8JsonWriter(stream))
        {
            parsed.RootElement.WriteTo(writer);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
