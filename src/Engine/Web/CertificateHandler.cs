namespace Engine;

/// <summary>
/// A further check of a server certificate for one request. It is consulted only after the platform's
/// standard validation has passed; it can refuse a certificate, never accept one the platform refused.
/// Called on a network thread when a new connection is made (a pooled connection is not checked again).
/// </summary>
public abstract class CertificateHandler
{
    /// <summary>Answers whether the DER-encoded server certificate is acceptable.</summary>
    public abstract bool ValidateCertificate(byte[] certificateData);
}
