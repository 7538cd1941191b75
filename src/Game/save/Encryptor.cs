/*
 * Turns bytes into a self-contained encrypted block and back, under the pass phrase in force. Both
 * directions build their cipher in CreateCipher, which derives the key from the pass phrase and
 * the salt. Encrypt draws a new salt and vector on each call and puts them in front of the
 * ciphertext, where Decrypt finds them again. The string overloads wrap the same steps in UTF-8
 * and Base64.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Deadstack.Game.Save;

/// <summary>
/// Encrypts store contents as salt (32 bytes), vector (32 bytes), ciphertext. Rijndael with a 256-bit
/// block and key in CBC mode with PKCS#7 padding; the key is PBKDF2-HMAC-SHA1 of the pass phrase.
/// Existing saves depend on every number here.
/// </summary>
public static class Encryptor
{
    public const int Keysize = 256;
    public const int DerivationIterations = 1000;

    /// <summary>
    /// 256 / 8 = 32 bytes, used alike for block, salt and vector, so the header takes 64.
    /// </summary>
    const int BlockBytes = Keysize / 8;
    const int HeaderBytes = 2 * BlockBytes;

    /// <summary>The pass phrase in force (a setting, see <see cref="CofferSettings"/>).</summary>
    public static string KEY_PHRASE => CofferSettings.PassPhrase;

    /// <summary>
    /// KEY_PHRASE is resolved on each call and can throw CofferSettingsException before any
    /// encryption starts; Coffer reports that apart from damaged data.
    /// </summary>
    public static byte[] Encrypt(byte[] plainBytes) => Encrypt(plainBytes, KEY_PHRASE);

    public static byte[] Decrypt(byte[] storedBytes) => Decrypt(storedBytes, KEY_PHRASE);

    public static string Encrypt(string plainText) =>
        Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plainText)));

    public static string Decrypt(string storedText) =>
        Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(storedText)));

    public static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(BlockBytes);

    internal static byte[] Encrypt(byte[] plainBytes, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(plainBytes);
        byte[] salt = Generate256BitsOfRandomEntropy();
        byte[] vector = Generate256BitsOfRandomEntropy();
        IBufferedCipher cipher = CreateCipher(true, passPhrase, salt, vector);

        // PKCS#7 adds at least one byte, so 100 plain bytes become 128 and the result 192 with its
        // header, while 32 plain bytes grow to 64.
        byte[] stored = new byte[HeaderBytes + cipher.GetOutputSize(plainBytes.Length)];
        salt.CopyTo(stored, 0);
        vector.CopyTo(stored, BlockBytes);
        int written = cipher.ProcessBytes(plainBytes, 0, plainBytes.Length, stored, HeaderBytes);
        written += cipher.DoFinal(stored, HeaderBytes + written);
        return HeaderBytes + written == stored.Length ? stored : stored[..(HeaderBytes + written)];
    }

    /// <summary>Returns exactly the plaintext that was encrypted (no padding, no zero tail).</summary>
    internal static byte[] Decrypt(byte[] storedBytes, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(storedBytes);
        int cipherLength = storedBytes.Length - HeaderBytes;
        // Even empty plaintext encrypts to one padding block, so the shortest valid input is 96
        // bytes. An input of 100 leaves 36, not a whole number of blocks. Input shorter than the
        // header gives a negative length and stops here, before the slices below.
        if (cipherLength < BlockBytes || cipherLength % BlockBytes != 0)
            throw new CryptographicException($"Encrypted data must be {HeaderBytes} bytes of salt and vector followed by whole {BlockBytes}-byte blocks; got {storedBytes.Length} bytes.");

        IBufferedCipher cipher = CreateCipher(false, passPhrase, storedBytes[..BlockBytes], storedBytes[BlockBytes..HeaderBytes]);
        // The plaintext length is known only once DoFinal has removed the padding, so the buffer
        // takes the upper bound and is cut at the end: 128 cipher bytes may yield 100.
        byte[] plain = new byte[cipher.GetOutputSize(cipherLength)];
        int written;
        try
        {
            written = cipher.ProcessBytes(storedBytes, HeaderBytes, cipherLength, plain, 0);
            written += cipher.DoFinal(plain, written);
        }
        catch (InvalidCipherTextException e)
        {
            // Bad padding: damaged data or another pass phrase.
            throw new CryptographicException("The data is damaged or was encrypted with another pass phrase.", e);
        }
        return written == plain.Length ? plain : plain[..written];
    }

    /// <summary>
    /// The salt differs for each encryption, so the key can't be kept between calls and is derived
    /// anew each time.
    /// </summary>
    internal static byte[] DeriveKey(string passPhrase, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, DerivationIterations, HashAlgorithmName.SHA1, Keysize / 8);

    static IBufferedCipher CreateCipher(bool forEncryption, string passPhrase, byte[] salt, byte[] vector)
    {
        // RijndaelEngine is needed for the 256-bit block, since AES fixes the block at 128 bits
        // and couldn't read these saves.
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(Keysize)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(DeriveKey(passPhrase, salt)), vector));
        return cipher;
    }
}
