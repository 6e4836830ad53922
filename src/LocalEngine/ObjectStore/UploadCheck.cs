/*
 * Outcomes of UploadSigner.Check, which stops at the first failed test.
 */
namespace LocalEngine.ObjectStore;

public enum UploadCheck
{
    Valid,
    /// <summary>
    /// Also given when the expiry is not plain digits.
    /// </summary>
    Unsigned,
    BadSignature,
    /// <summary>
    /// Reached only once the signature has matched.
    /// </summary>
    Expired,
}
