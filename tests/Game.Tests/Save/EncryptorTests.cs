/*
 * Checks Encryptor against a second decryption built from simpler parts: a hand-written PBKDF2 and
 * a bare Rijndael engine with 256-bit blocks. The key derivation is first held to known vectors,
 * because ReferenceDecrypt depends on it. Encrypted data then goes through both ReferenceDecrypt
 * and Encryptor.Decrypt, so a mistake shared by Encryptor's two halves would still show. The other
 * tests cover fresh randomness, refused lengths, broken padding and the text overloads.
 */
using System.Security.Cryptography;
using System.Text;
using Deadstack.Game.Save;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;

namespace Deadstack.Game.Tests.Save;

[Collection(CofferCollection.Name)]
public class EncryptorTests
{
    static readonly string Phrase = CofferSettings.DefaultPassPhrase;

    // PBKDF2 (RFC 2898) with HMAC-SHA1 written out by hand, for one 20-byte block after another.
    static byte[] ReferencePbkdf2(byte[] password, byte[] salt, int iterations, int length)
    {
        using var hmac = new HMACSHA1(password);
        var output = new List<byte>();
        for (int block = 1; output.Count < length; block++)
        {
            // The block number counts from 1 and follows the salt in big-endian order, so the
            // first block hashes the salt plus 0, 0, 0, 1.
            byte[] u = hmac.ComputeHash([.. salt, (byte)(block >> 24), (byte)(block >> 16), (byte)(block >> 8), (byte)block]);
            byte[] t = (byte[])u.Clone();
            // Starts at 1 because the hash above is already the first iteration; with one
            // iteration t is returned as it stands.
            for (int i = 1; i < iterations; i++)
            {
                u = hmac.ComputeHash(u);
                for (int j = 0; j < t.Length; j++)
                    t[j] ^= u[j];
            }
            output.AddRange(t);
        }
        // A 32-byte key takes two 20-byte blocks, and the last 8 of the 40 bytes are dropped.
        return [.. output.Take(length)];
    }

    [Theory]
    [InlineData(1, "0c60c80f961f0e71f3a9b524af6012062fe037a6")]
    [InlineData(2, "ea6c014dc72d6f8ccd1ed92ace1d41f0d8de8957")]
    [InlineData(4096, "4b007901b765489abead49d926f721d065a429c1")]
    public void ReferenceKeyDerivationMatchesThePublishedVectors(int iterations, string expected)
    {
        byte[] key = ReferencePbkdf2(Encoding.ASCII.GetBytes("password"), Encoding.ASCII.GetBytes("salt"), iterations, 20);
        Assert.Equal(expected, Convert.ToHexStringLower(key));
    }

    // Undo the stored layout by hand: salt, vector, then Rijndael-256 blocks chained by XOR, then PKCS#7.
    static byte[] ReferenceDecrypt(byte[] stored, string phrase)
    {
        // The vector stands in for the cipher block before the first one, so the loop needs no
        // special case.
        byte[] salt = stored[..32], previous = stored[32..64];
        byte[] key = ReferencePbkdf2(Encoding.UTF8.GetBytes(phrase), salt, 1000, 32);
        var block = new RijndaelEngine(256);
        block.Init(false, new KeyParameter(key));
        var plain = new List<byte>();
        for (int at = 64; at < stored.Length; at += 32)
        {
            byte[] output = new byte[32];
            block.ProcessBlock(stored, at, output, 0);
            for (int i = 0; i < 32; i++)
                output[i] ^= previous[i];
            // Chaining uses the cipher block as stored, not the decrypted output.
            previous = stored[at..(at + 32)];
            plain.AddRange(output);
        }
        // PKCS#7 adds at least one byte, so a plaintext that fills its last block gains a whole
        // block of 32s.
        int pad = plain[^1];
        Assert.InRange(pad, 1, 32);
        Assert.All(plain.Skip(plain.Count - pad), b => Assert.Equal(pad, b));
        return [.. plain.Take(plain.Count - pad)];
    }

    /// <summary>
    /// The stored length is 64 + 32 * (plainLength / 32 + 1): 31 gives 96, 32 gives 128, and 333
    /// gives 64 + 32 * 11 = 416.
    /// </summary>
    [Theory]
    [InlineData(0, 96)]
    [InlineData(1, 96)]
    [InlineData(31, 96)]
    [InlineData(32, 128)]
    [InlineData(64, 160)]
    [InlineData(333, 416)]
    public void StoresSaltVectorAndPaddedRijndael256CBCBlocks(int plainLength, int storedLength)
    {
        byte[] plain = RandomNumberGenerator.GetBytes(plainLength);
        byte[] stored = Encryptor.Encrypt(plain, Phrase);

        Assert.Equal(storedLength, stored.Length);
        Assert.Equal(plain, ReferenceDecrypt(stored, Phrase));
        Assert.Equal(plain, Encryptor.Decrypt(stored, Phrase));
    }

    [Fact]
    public void EveryEncryptionDrawsANewSaltAndVector()
    {
        byte[] plain = Encoding.UTF8.GetBytes("the same table");
        byte[] first = Encryptor.Encrypt(plain, Phrase), second = Encryptor.Encrypt(plain, Phrase);

        Assert.NotEqual(first[..32], second[..32]);
        Assert.NotEqual(first[32..64], second[32..64]);
        Assert.Equal(plain, Encryptor.Decrypt(first, Phrase));
        Assert.Equal(plain, Encryptor.Decrypt(second, Phrase));
    }

    /// <summary>
    /// 64 is a salt and vector with no cipher block; 95 and 97 lie on either side of 96, the
    /// shortest valid length.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(95)]
    [InlineData(97)]
    [InlineData(127)]
    public void RejectsDataOfAnImpossibleLength(int length)
    {
        Assert.Throws<CryptographicException>(() => Encryptor.Decrypt(new byte[length], Phrase));
    }

    [Fact]
    public void DamagedPaddingIsACryptographicError()
    {
        // Ten bytes are padded with 22 bytes of value 22 into one block, so stored[^33] is the
        // vector's last byte. The flip turns the final 22 into 67, which is above 32 and can never
        // be valid padding.
        byte[] stored = Encryptor.Encrypt(new byte[10], Phrase);
        // Flip the last plaintext byte through the previous cipher block: the padding no longer checks.
        stored[^33] ^= 0x55;
        Assert.Throws<CryptographicException>(() => Encryptor.Decrypt(stored, Phrase));
    }

    [Fact]
    public void TextRoundTripsThroughBase64WithoutATrailingTail()
    {
        string text = "Zombies ünd Köpfe ✓";
        string stored = Encryptor.Encrypt(text);

        // The text is 23 bytes in UTF-8 and fits one block; unused buffer bytes stored along with
        // it could push the length past 96.
        Assert.Equal(64 + 32, Convert.FromBase64String(stored).Length);
        Assert.Equal(text, Encryptor.Decrypt(stored));
    }
}
