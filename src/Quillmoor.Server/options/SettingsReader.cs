/*
 * Turns raw option values into a ServerSettings, or into one line that says what is wrong. Read
 * takes the options in a fixed order and stops at the first mistake. Each checking helper returns
 * null for success or the message, and hands back its result, if it has one, through an out
 * parameter. The certificate comes last because whether it is needed depends on the addresses
 * already read.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quillmoor.Server.Options;

/// <summary>
/// Checks the given option values and turns them into settings. Every mistake comes back as
/// one line that names the option (or its variable) and what is wrong; nothing here throws.
/// </summary>
internal static class SettingsReader
{
    /// <summary>
    /// Exactly one of the two results is null: settings come with a null mistake, and a mistake
    /// with null settings. Source is the name shown in messages; a defaulted value carries its
    /// switch there. The data folder is prepared first, so it can already exist on disk when a
    /// later option is refused.
    /// </summary>
    public static ServerSettings? Read(IReadOnlyDictionary<ServerOption, (string Value, string Source)> given, string? certificatePassword, out string? mistake)
    {
        (string Value, string Source) dataDir = given.TryGetValue(ServerOptions.DataDir, out var dir) ? dir : (DefaultDataDir(), ServerOptions.DataDir.Switch);
        mistake = PrepareDataDir(dataDir.Value, dataDir.Source, out var folder);
        if (mistake is not null)
        {
            return null;
        }

        (string Value, string Source) urls = given.TryGetValue(ServerOptions.Urls, out var u) ? u : (ServerOptions.DefaultUrls, ServerOptions.Urls.Switch);
        mistake = ReadUrls(urls.Value, urls.Source, out var addresses);
        if (mistake is not null)
        {
            return null;
        }

        string? postgres = null;
        if (given.TryGetValue(ServerOptions.Postgres, out var pg))
        {
            postgres = pg.Value.Trim();
            // A blank value is a mistake, not a request for the embedded database.
            if (postgres.Length == 0)
            {
                mistake = $"{pg.Source}: needs a connection string such as 'Host=127.0.0.1;Port=5432;Username=quillmoor;Database=quillmoor'";
                return null;
            }
        }

        string? redis = null;
        if (given.TryGetValue(ServerOptions.Redis, out var r))
        {
            mistake = CheckHostPort(r.Value, r.Source);
            if (mistake is not null)
            {
                return null;
            }

            // CheckHostPort trims only its own copy, so the spaces have to go here too.
            redis = r.Value.Trim();
        }

        X509Certificate2? certificate = null;
        // The addresses keep the case they were typed in, and ReadUrls accepts an upper-case HTTPS
        // because Uri lowers the scheme, so this comparison ignores case.
        var secure = addresses.Any(a => a.StartsWith("https:", StringComparison.OrdinalIgnoreCase));
        if (given.TryGetValue(ServerOptions.HttpsCert, out var cert))
        {
            if (!secure)
            {
                mistake = $"{cert.Source}: no https address to serve it on; add one to {ServerOptions.Urls.Switch}";
                return null;
            }

            mistake = LoadCertificate(cert.Value, cert.Source, certificatePassword, out certificate);
            if (mistake is not null)
            {
                return null;
            }
        }
        else if (secure)
        {
            mistake = $"{urls.Source}: an https address needs a certificate ({ServerOptions.HttpsCert.Switch} FILE)";
            return null;
        }

        return new ServerSettings { DataDir = folder, Urls = addresses, Postgres = postgres, Redis = redis, Certificate = certificate };
    }

    /// <summary>
    /// DoNotVerify returns the path even when the base folder does not exist yet; without it the
    /// result would be empty and the data would land under the working folder.
    /// </summary>
    private static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quillmoor", "server");

    /// <summary>Makes the folder when it is missing and proves it can be written.</summary>
    private static string? PrepareDataDir(string value, string source, out string folder)
    {
        folder = string.Empty;
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{source}: needs a folder";
        }

        try
        {
            folder = Path.GetFullPath(value);
            if (File.Exists(folder))
            {
                return $"{source}: '{value}' is a file, not a folder";
            }

            Directory.CreateDirectory(folder);
            // CreateDirectory also succeeds on an existing folder that is read-only, so it takes a
            // write to prove access. The process id in the name keeps two servers that start on
            // one folder apart.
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

    private static string? ReadUrls(string value, string source, out IReadOnlyList<string> addresses)
    {
        var list = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        addresses = list;
        if (list.Length == 0)
        {
            return $"{source}: needs at least one address such as {ServerOptions.DefaultUrls}";
        }

        foreach (var address in list)
        {
            // The text localhost:5080 parses as a Uri with the scheme localhost, which is why the
            // scheme is checked as well. A path such as /app or a query is refused; an address
            // without a path passes because Uri reports its path as /.
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || uri.AbsolutePath != "/" || uri.Query.Length > 0)
            {
                return $"{source}: '{address}' is not an address such as {ServerOptions.DefaultUrls}";
            }
        }

        return null;
    }

    /// <summary>
    /// Splits at the last colon, which must have text before it: cache:6379 gives port 6379, while
    /// :6379 has its colon at 0 and fails. NumberStyles.None takes digits only, so cache:+6379
    /// fails too.
    /// </summary>
    private static string? CheckHostPort(string value, string source)
    {
        var text = value.Trim();
        var colon = text.LastIndexOf(':');
        return colon > 0
            && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535
            ? null
            : $"{source}: '{value}' is not HOST:PORT such as 127.0.0.1:6379";
    }

    private static string? LoadCertificate(string path, string source, string? password, out X509Certificate2? certificate)
    {
        certificate = null;
        if (!File.Exists(path))
        {
            return $"{source}: the file '{path}' does not exist";
        }

        try
        {
            certificate = X509CertificateLoader.LoadPkcs12FromFile(path, password);
            // A PFX can load without a private key, but an https server needs one to prove its
            // identity.
            return certificate.HasPrivateKey ? null : $"{source}: '{path}' holds no private key";
        }
        catch (CryptographicException)
        {
            // a wrong password and a damaged file look alike to the loader, so one message covers both
            return $"{source}: '{path}' cannot be read as a PFX certificate with the password in ${ServerOptions.HttpsCertPasswordVariable}";
        }
    }
}
