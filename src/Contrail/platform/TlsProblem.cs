/*
 * Puts a failed TLS handshake into words by searching the exception's inner chain for an
 * AuthenticationException and matching its message against a table of .NET status names.
 */
using System.Security.Authentication;

namespace Contrail.Platform;

/// <summary>What was wrong with a server's certificate, in words, from the failed handshake.</summary>
internal static class TlsProblem
{
    private static readonly (string Token, string Words)[] Known =
    [
        ("RemoteCertificateNameMismatch", "the certificate is for another name"),
        ("NotTimeValid", "the certificate has expired or is not valid yet"),
        ("UntrustedRoot", "the certificate's chain is not trusted"),
        ("PartialChain", "the certificate's chain is incomplete"),
        ("Revoked", "the certificate was revoked"),
        ("NotSignatureValid", "the certificate's signature is not valid"),
        ("RemoteCertificateNotAvailable", "the server sent no certificate"),
    ];

    /// <summary>The reasons, or null when the failure was not the server's certificate.</summary>
    public static string? Describe(Exception ex)
    {
        AuthenticationException? auth = null;
        // Starts below the outer exception and keeps overwriting, so the innermost
        // AuthenticationException wins.
        for (var e = ex.InnerException; e is not null; e = e.InnerException)
        {
            if (e is AuthenticationException a) auth = a;
        }
        if (auth is null) return null;
        var message = auth.Message;
        var words = new List<string>();
        foreach (var (token, text) in Known)
        {
            // Several tokens can match; their words are joined in table order.
            if (message.Contains(token, StringComparison.Ordinal)) words.Add(text);
        }
        // With no known token in it, the raw message is returned, so a handshake failure still
        // gives a reason.
        return words.Count > 0 ? string.Join("; ", words) : message;
    }
}
