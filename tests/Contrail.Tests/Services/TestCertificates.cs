/*
 * Makes a short-lived elliptic-curve key, signs a certificate with it and returns a reloaded copy,
 * which the caller owns and must dispose.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Contrail.Tests.Services;

/// <summary>Self-signed server certificates for the loopback https server.</summary>
internal static class TestCertificates
{
    public static X509Certificate2 Make(string name, int validFromDays = -1, int validToDays = 30)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(name, out var ip)) san.AddIpAddress(ip);
        else san.AddDnsName(name);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        using var cert = request.CreateSelfSigned(now.AddDays(validFromDays), now.AddDays(validToDays));
        // The export carries the private key along, so the returned certificate still works after
        // cert and key are disposed here.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }
}
