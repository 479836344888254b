using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Core;

namespace ContentServer;

/// <summary>
/// The server's own self-signed certificate, made once and kept in the data folder so that a pin taken
/// by the game stays good across runs.
/// </summary>
internal static class ServerCertificateStore
{
    internal const string SubjectName = "CN=127.0.0.1";
    internal static readonly TimeSpan Lifetime = TimeSpan.FromDays(5 * 365);

    // Renewed this long before it runs out, so a long session never meets an expired certificate.
    internal static readonly TimeSpan RenewalMargin = TimeSpan.FromDays(30);

    internal static string PathIn(string dataDir) => Path.Combine(dataDir, "content-server", "cert.pfx");

    /// <summary>The stored certificate (with its private key), or a new one when it is missing, unreadable or due.</summary>
    internal static X509Certificate2 LoadOrCreate(string dataDir, ILogSink log, TimeProvider time)
    {
        string path = PathIn(dataDir);
        DateTimeOffset now = time.GetUtcNow();
        if (File.Exists(path))
        {
            X509Certificate2? stored = TryLoad(path, log);
            if (stored != null)
            {
                string? problem = Problem(stored, now);
                if (problem == null) return stored;
                log.Warning($"content server: certificate {path} {problem}; making a new one");
                stored.Dispose();
            }
        }

        byte[] pfx = CreatePfx(now);
        Save(path, pfx, log);
        return X509CertificateLoader.LoadPkcs12(pfx, password: null);
    }

    private static X509Certificate2? TryLoad(string path, ILogSink log)
    {
        try
        {
            return X509CertificateLoader.LoadPkcs12FromFile(path, password: null);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"content server: certificate {path} could not be read ({e.Message}); making a new one");
            return null;
        }
    }

    private static string? Problem(X509Certificate2 cert, DateTimeOffset now)
    {
        if (!cert.HasPrivateKey) return "has no private key";
        if (cert.Subject != SubjectName) return $"is for {cert.Subject}";
        if (cert.NotBefore.ToUniversalTime() > now.UtcDateTime) return "is not valid yet";
        if (cert.NotAfter.ToUniversalTime() < (now + RenewalMargin).UtcDateTime) return "runs out soon";
        return null;
    }

    private static byte[] CreatePfx(DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(SubjectName, key, HashAlgorithmName.SHA256);

        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            new OidCollection { new Oid("1.3.6.1.5.5.7.3.1", "Server Authentication") }, false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));

        // A day of slack at the start covers a clock that is slightly behind.
        DateTimeOffset notBefore = now.AddDays(-1);
        byte[] serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7F;
        using X509Certificate2 cert = request.Create(
            new X500DistinguishedName(SubjectName),
            X509SignatureGenerator.CreateForECDsa(key),
            notBefore,
            notBefore + Lifetime,
            serial);
        using X509Certificate2 withKey = cert.CopyWithPrivateKey(key);
        // Round-tripping through PKCS#12 also gives a key that Windows' TLS stack accepts.
        return withKey.ExportPkcs12(Pkcs12ExportPbeParameters.Pbes2Aes256Sha256, password: null);
    }

    private static void Save(string path, byte[] pfx, ILogSink log)
    {
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            // Written beside and moved over, so a crash mid-write never leaves half a key behind.
            string temp = path + ".tmp";
            var mode = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) mode.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, mode)) stream.Write(pfx);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The server still runs with the new certificate; only the next start will differ.
            log.Warning($"content server: could not keep the certificate at {path} ({e.Message})");
        }
    }
}
