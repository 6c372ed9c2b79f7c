using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine;

namespace ZORuvav;

/// <summary>
/// Certificate check of the text GET and the three encoded or byte POSTs. The engine runs the platform's
/// standard validation (chain to a trusted root, validity period, host name) before it asks this handler,
/// and a certificate refused there never reaches it; this handler only adds that the certificate it is
/// shown is readable and inside its validity period now.
/// </summary>
public sealed class CertHandler : CertificateHandler
{
    /// <summary>True when the DER bytes are a certificate valid at this moment. Network thread.</summary>
    public override bool ValidateCertificate(byte[] certificateData)
    {
        if (certificateData is not { Length: > 0 })
        {
            return false;
        }

        try
        {
            using X509Certificate2 certificate = X509CertificateLoader.LoadCertificate(certificateData);
            DateTime now = DateTime.Now;
            return now >= certificate.NotBefore && now <= certificate.NotAfter;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
