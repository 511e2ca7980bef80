/*
 * Lists messages and lets an editor send one to everyone, a test group or a single player.
 * OnGetAsync prefills the dates and loads the list. OnPostSendAsync checks the editor's right,
 * parses the dates, sends the message, records the action and redirects, so that a reload does not
 * post again. Bad input is gathered in Errors and the form is shown again with status 400.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class MessagesModel(GameBackend backend, IAuthorizationService authorization) : PageModel
{
    public const int Listed = 50;

    /// <summary>How long ago a message may have ended and still be listed.</summary>
    public static readonly TimeSpan EndedWithin = TimeSpan.FromDays(30);

    [BindProperty]
    public string? Title { get; set; }

    [BindProperty]
    public string? Text { get; set; }

    [BindProperty]
    public string? Link { get; set; }

    [BindProperty]
    public MessageTarget Target { get; set; }

    [BindProperty]
    public string? PlayerId { get; set; }

    [BindProperty]
    public string? Group { get; set; }

    [BindProperty]
    public string? Starts { get; set; }

    [BindProperty]
    public string? Ends { get; set; }

    public IReadOnlyList<StoredMessage> Sent { get; private set; } = [];

    /// <summary>
    /// Keyed by field: "starts" and "ends" are set here, other keys come from the backend's
    /// exception, and the empty string holds an error that names no field.
    /// </summary>
    public Dictionary<string, string> Errors { get; } = new(StringComparer.Ordinal);

    public string? Message { get; private set; }

    public async Task OnGetAsync(string? done = null)
    {
        var now = DateTimeOffset.UtcNow;
        Starts = MakersForms.Input(now);
        Ends = MakersForms.Input(now.AddDays(7));
        Message = done == "sent" ? "The message is sent; each player's game shows it once, between its start and its end." : null;
        await LoadAsync();
    }

    public async Task<IActionResult> OnPostSendAsync()
    {
        // The class carries no editor policy of its own, so this handler must refuse others before
        // it reads or sends anything.
        if (!await MakersForms.IsEditorAsync(authorization, User))
        {
            return Forbid();
        }

        if (!MakersForms.TryReadInput(Starts, out var starts))
        {
            Errors["starts"] = "'starts' must be a date and time (UTC)";
        }

        if (!MakersForms.TryReadInput(Ends, out var ends))
        {
            Errors["ends"] = "'ends' must be a date and time (UTC)";
        }

        // The backend is called only when both dates parse, so its own complaints about the draft
        // show up only after the date errors are gone.
        if (Errors.Count == 0)
        {
            // Only the value that belongs to the chosen target is passed on: with Target set to
            // Group, a PlayerId left in the form is ignored, and a message to everyone carries
            // null.
            var value = Target switch
            {
                MessageTarget.Player => PlayerId?.Trim(),
                MessageTarget.Group => Group?.Trim(),
                _ => null,
            };
            try
            {
                var who = User.Identity!.Name!;
                var sent = await backend.Messages.SendAsync(new MessageDraft(Title ?? string.Empty, Text ?? string.Empty, string.IsNullOrWhiteSpace(Link) ? null : Link.Trim(), Target, value, starts, ends), who, HttpContext.RequestAborted);
                // The record follows the send because it needs the id of the message, and it
                // describes what SendAsync returned rather than the draft.
                await backend.Operators.RecordAsync(who, "message.send", "message " + sent.Id.ToString(CultureInfo.InvariantCulture), null, Describe(sent), HttpContext.RequestAborted);
                return RedirectToPage("/Messages", new { done = "sent" });
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.InvalidParams)
            {
                Errors[e.Field ?? string.Empty] = e.Message;
            }
        }

        // The list is not part of the posted form, so it must be loaded again before the page is
        // shown with its errors.
        await LoadAsync();
        Response.StatusCode = StatusCodes.Status400BadRequest;
        return Page();
    }

    public static string TargetText(StoredMessage message) => message.Target switch
    {
        MessageTarget.Player => "player " + message.TargetValue,
        MessageTarget.Group => "group " + message.TargetValue,
        _ => "everyone",
    };

    private static string Describe(StoredMessage message)
    {
        using var stream = new MemoryStream();
        // The writer holds output back until it is flushed or disposed, so its block has to end
        // before the stream is read; otherwise JSON would be missing.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("title", message.Title);
            writer.WriteString("text", message.Text);
            writer.WriteString("link", message.Link);
            writer.WriteString("to", TargetText(message));
            writer.WriteString("starts", MakersForms.Time(message.StartsAt));
            writer.WriteString("ends", MakersForms.Time(message.EndsAt));
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private async Task LoadAsync() =>
        Sent = await backend.Messages.ListAsync(EndedWithin, Listed, HttpContext.RequestAborted);
}
