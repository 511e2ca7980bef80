using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Quillmoor.Server.Options;

/// <summary>
/// Checks the server's settings before anything opens. A mistake is one line that names the
/// setting the way it was given (its switch or variable) and says what is wrong; a secret in
/// it is never part of the line. The data folder is made here when it is missing.
/// </summary>
internal sealed class ServerSettingsValidation : IValidateOptions<ServerSettings>
{
    private const string ConnectionExample = "'Host=127.0.0.1;Port=5432;Username=quillmoor;Database=quillmoor'";

    private readonly SettingNames names;

    public ServerSettingsValidation(SettingNames names)
    {
        this.names = names;
    }

    public ValidateOptionsResult Validate(string? name, ServerSettings options)
    {
        var mistake = CheckDataDir(options.DataDir, names.Of(ServerOptions.DataDir.Key))
            ?? CheckUrls(options.Urls, names.Of(ServerOptions.Urls.Key))
            ?? CheckPostgres(options.Postgres, names.Of(ServerOptions.Postgres.Key))
            ?? CheckRedis(options.Redis, names.Of(ServerOptions.Redis.Key))
            ?? CheckCertificate(options)
            ?? CheckProxies(options.TrustedProxies, names.Of(ServerOptions.TrustedProxies.Key))
            ?? CheckRange(options.TicketsPerDay, 1, 100_000, "games a day", ServerOptions.TicketsPerDay)
            ?? CheckRange(options.TicketLifetimeDays, 1, 365, "days", ServerOptions.TicketLifetimeDays)
            ?? CheckRange(options.OpenGamesCap, 1, 10_000_000, "open games", ServerOptions.OpenGamesCap)
            ?? CheckRange(options.MaxStartingDiamonds, 0, FairPlayRules.MaxAllowance, "diamonds", ServerOptions.MaxStartingDiamonds)
            ?? CheckRange(options.ConsolePort, 0, 65_535, "(a port)", ServerOptions.ConsolePort)
            ?? CheckAddress(options.ConsoleAddress, names.Of(ServerOptions.ConsoleAddress.Key))
            ?? CheckSecretFile(options.DailySecretFile, names.Of(ServerOptions.DailySecretFile.Key))
            ?? CheckRange(options.MinFreeDiskMb, 0, 1_000_000_000, "MB", ServerOptions.MinFreeDiskMb)
            ?? CheckRange(options.EventRetentionDays, 1, 3_650, "days", ServerOptions.EventRetentionDays);
        return mistake is null ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(mistake);
    }

    /// <summary>
    /// Runs before the binding, which on text that is not a number would fail with the
    /// framework's own message and no word of where the text came from.
    /// </summary>
    public static void RequireWholeNumbers(SettingNames names)
    {
        foreach (var option in ServerOptions.Numbers)
        {
            if (names.ValueOf(option.Key) is { } text && !int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out _))
            {
                throw new OptionsValidationException(Microsoft.Extensions.Options.Options.DefaultName, typeof(ServerSettings), [$"{names.Of(option.Key)}: '{text}' is not a whole number"]);
            }
        }
    }

    private string? CheckRange(int value, int least, int most, string what, ServerOption option) =>
        value >= least && value <= most
            ? null
            : $"{names.Of(option.Key)}: must be {least.ToString(CultureInfo.InvariantCulture)} to {most.ToString(CultureInfo.InvariantCulture)} {what}, not {value.ToString(CultureInfo.InvariantCulture)}";

    private static string? CheckAddress(string value, string source) =>
        System.Net.IPAddress.TryParse(value, out _) ? null : $"{source}: '{value}' is not an IP address (such as 127.0.0.1)";

    /// <summary>Makes the folder when it is missing and proves it can be written.</summary>
    private static string? CheckDataDir(string value, string source)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{source}: needs a folder";
        }

        try
        {
            var folder = Path.GetFullPath(value);
            if (File.Exists(folder))
            {
                return $"{source}: '{value}' is a file, not a folder";
            }

            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{source}: cannot use '{value}' as the data folder ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>The secret's file by its path and size only; its bytes are never part of a message.</summary>
    private static string? CheckSecretFile(string? path, string source)
    {
        const int Most = 4096;
        if (path is null)
        {
            return null;
        }

        if (!Path.IsPathFullyQualified(path))
        {
            return $"{source}: '{path}' is not an absolute path";
        }

        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return $"{source}: the file '{path}' does not exist";
            }

            if (file.Length is < DailyChallenge.MinSecretBytes or > Most)
            {
                return $"{source}: '{path}' holds {file.Length.ToString(CultureInfo.InvariantCulture)} bytes; a secret has {DailyChallenge.MinSecretBytes.ToString(CultureInfo.InvariantCulture)} to {Most.ToString(CultureInfo.InvariantCulture)}";
            }

            using var readable = file.OpenRead();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{source}: cannot read '{path}' ({e.Message.TrimEnd('.')})";
        }
    }

    private static string? CheckUrls(string value, string source)
    {
        var list = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length == 0)
        {
            return $"{source}: needs at least one address such as {ServerOptions.DefaultUrls}";
        }

        foreach (var address in list)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.UserInfo.Length > 0)
            {
                return $"{source}: '{address}' is not an address such as {ServerOptions.DefaultUrls}";
            }
        }

        return null;
    }

    /// <summary>
    /// The connection string is checked for its form only: KEY=VALUE pairs whose keywords
    /// Npgsql knows, each value of the kind its keyword takes, and a host. Whether the server
    /// answers is found when the store opens. No value, nor a keyword Npgsql does not know, is
    /// repeated: either may be part of a password.
    /// </summary>
    private static string? CheckPostgres(string? value, string source)
    {
        if (value is null)
        {
            return null;
        }

        if (value.Length == 0)
        {
            return $"{source}: needs a connection string such as {ConnectionExample}";
        }

        var pairs = new DbConnectionStringBuilder();
        try
        {
            pairs.ConnectionString = value;
        }
        catch (ArgumentException)
        {
            return $"{source}: is not KEY=VALUE pairs separated by ';' such as {ConnectionExample}";
        }

        var npgsql = new NpgsqlConnectionStringBuilder();
        var position = 0;
        foreach (string keyword in pairs.Keys)
        {
            position++;
            if (!npgsql.ContainsKey(keyword))
            {
                // told by its place, not its text: an unquoted ';' in a password makes a keyword of the rest
                return $"{source}: pair {position} has a keyword that Npgsql does not know (a value with ';' in it needs quotes)";
            }

            try
            {
                npgsql[keyword] = pairs[keyword];
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                return $"{source}: the value of '{keyword}' is not one it takes";
            }
        }

        return string.IsNullOrWhiteSpace(npgsql.Host) ? $"{source}: names no Host, as in {ConnectionExample}" : null;
    }

    private static string? CheckProxies(string? value, string source) =>
        Http.TrustedProxies.Parse(value, out var wrong) is null
            ? $"{source}: '{wrong}' is neither an address such as 10.0.0.5 nor a network such as 10.0.0.0/8"
            : null;

    private static string? CheckRedis(string? value, string source)
    {
        if (value is null)
        {
            return null;
        }

        var colon = value.LastIndexOf(':');
        return colon > 0
            && int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535
            ? null
            : $"{source}: '{value}' is not HOST:PORT such as 127.0.0.1:6379";
    }

    private string? CheckCertificate(ServerSettings options)
    {
        var secure = options.Addresses().Any(a => a.StartsWith("https:", StringComparison.OrdinalIgnoreCase));
        var source = names.Of(ServerOptions.HttpsCert.Key);
        if (options.HttpsCert is not { } path)
        {
            return secure ? $"{names.Of(ServerOptions.Urls.Key)}: an https address needs a certificate ({ServerOptions.HttpsCert.Switch} FILE)" : null;
        }

        if (!secure)
        {
            return $"{source}: no https address to serve it on; add one to {ServerOptions.Urls.Switch}";
        }

        if (!File.Exists(path))
        {
            return $"{source}: the file '{path}' does not exist";
        }

        try
        {
            using var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, options.HttpsCertPassword);
            return certificate.HasPrivateKey ? null : $"{source}: '{path}' holds no private key";
        }
        catch (CryptographicException)
        {
            // a wrong password and a damaged file look alike to the loader, so one message covers both
            return $"{source}: '{path}' cannot be read as a PFX certificate with the password in ${ServerOptions.HttpsCertPasswordVariable}";
        }
    }
}
