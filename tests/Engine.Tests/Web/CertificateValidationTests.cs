/*
 * Calls the transport's certificate check directly, without a connection, for combinations of
 * platform verdict and handler answer. The handler travels in the request's options, and the cases
 * show that it can reject what the platform accepted but cannot rescue what the platform refused.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine;

namespace Engine.Tests.Web;

public sealed class CertificateValidationTests
{
    [Theory]
    [InlineData(SslPolicyErrors.None, null, true)]
    [InlineData(SslPolicyErrors.None, true, true)]
    [InlineData(SslPolicyErrors.None, false, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, null, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, true, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, true, false)]
    public void ValidateServerCertificate_PlatformVerdictAndHandler_HandlerOnlyNarrows(SslPolicyErrors errors, bool? handlerAnswer, bool accepted)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The platform's verdict comes in as a parameter, so it does not matter here that the
        // certificate is self-signed.
        using var certificate = new CertificateRequest("CN=test", key, HashAlgorithmName.SHA256).CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var message = new HttpRequestMessage(HttpMethod.Get, "https://example.test/");
        // A null answer means that no handler is attached at all, which is different from one that
        // answers false.
        FixedHandler? handler = handlerAnswer is { } answer ? new FixedHandler(answer) : null;
        if (handler is not null)
        {
            message.Options.Set(HttpWebTransport.HandlerKey, handler);
        }

        Assert.Equal(accepted, HttpWebTransport.ValidateServerCertificate(message, certificate, null, errors));
        // What the handler saw is checked only when the platform found no error; in the other
        // cases the test leaves open whether it was asked.
        if (handler is not null && errors == SslPolicyErrors.None)
        {
            Assert.Equal(certificate.RawData, handler.Seen);
        }
    }

    private sealed class FixedHandler(bool answer) : CertificateHandler
    {
        public byte[]? Seen { get; private set; }

        public override bool ValidateCertificate(byte[] certificateData)
        {
            Seen = certificateData;
            return answer;
        }
    }
}
