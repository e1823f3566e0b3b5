using System.Globalization;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>One of the prepared mails: its address, its subject (a format: {0} the product's name, {1} the player's id) and its body.</summary>
public sealed record EmailSettings(string Email, string Subject, string Body);

/// <summary>
/// The support and personal-data mails, opened in the desktop's mail program with their address, subject and body
/// filled in. The player is named by the user id the settings page shows (the device's own identifier is its login
/// secret and never leaves it).
/// </summary>
public sealed class EmailSender : IService
{
    public const string ProductName = "Orv";
    public const string PrivacyMail = "privacy@orv.example";

    public static EmailSettings RemoveDataDefaults { get; } = new(PrivacyMail, "{0}: delete my data ({1})",
        "Please delete every personal data you keep for my account.\nThe id of my account is in the subject.");

    public static EmailSettings RequestDataDefaults { get; } = new(PrivacyMail, "{0}: send me my data ({1})",
        "Please send me a copy of the personal data you keep for my account.\nThe id of my account is in the subject.");

    private readonly IExternalBrowser _browser;
    private readonly IGameServer _gameServer;

    public EmailSender(IExternalBrowser browser, IGameServer gameServer)
    {
        _browser = browser ?? throw new ArgumentNullException(nameof(browser));
        _gameServer = gameServer ?? throw new ArgumentNullException(nameof(gameServer));
    }

    public EmailSettings RemoveDataEmailSettings { get; init; } = RemoveDataDefaults;
    public EmailSettings RequestDataEmailSettings { get; init; } = RequestDataDefaults;

    /// <summary>The player's user id as the settings page shows it; empty before the login state arrived.</summary>
    public string UniqueIdentifier => _gameServer.InitState?.Seed?.UserId.ToString("D") ?? string.Empty;

    /// <summary>
    /// Opens "mailto:" + <paramref name="email"/> with the subject and body percent-encoded as UTF-8 (a space as
    /// "%20", never "+"), so neither can add fields or recipients. False when nothing was opened.
    /// </summary>
    public bool SendEmail(string email, string subject, string body) =>
        _browser.OpenUrl("mailto:" + email + "?subject=" + Escape(subject) + "&body=" + Escape(body));

    public bool SendRemoveDataEmail() => Send(RemoveDataEmailSettings);

    public bool SendRequestDataEmail() => Send(RequestDataEmailSettings);

    /// <summary>A blank mail to the personal-data address with the subject "Contact".</summary>
    public bool SendEmailEmpty() => SendEmail(RemoveDataEmailSettings.Email, "Contact", string.Empty);

    private bool Send(EmailSettings settings) =>
        SendEmail(settings.Email, string.Format(CultureInfo.InvariantCulture, settings.Subject, ProductName, UniqueIdentifier), settings.Body);

    private static string Escape(string? text) => Uri.EscapeDataString(text ?? string.Empty);
}
