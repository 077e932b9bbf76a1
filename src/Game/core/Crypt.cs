using System.Security.Cryptography;
using System.Text;

namespace BoltBarrage.Game;

/// <summary>
/// The cipher of the snapshot files: AES-128 in ECB mode over the UTF-8 text, extended with zero
/// bytes to whole blocks (no block is added when the text already fills them). The game writes
/// these files but never reads them; <see cref="Decrypt"/> documents the format.
/// </summary>
public static class Crypt
{
    public const int BlockSize = 16;

    /// <summary>The key text padded with <paramref name="padChar"/> to 16 characters; longer texts stay as they are.</summary>
    public static string GenerateKey(string proposedKey, char padChar)
    {
        ArgumentNullException.ThrowIfNull(proposedKey);
        return proposedKey.Length < BlockSize ? proposedKey.PadRight(BlockSize, padChar) : proposedKey;
    }

    /// <exception cref="ArgumentException">The secret is not 16 ASCII characters.</exception>
    public static byte[] Encrypt(string data, string secret)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = CreateAes(secret);
        var plain = Encoding.UTF8.GetBytes(data);
        var padded = new byte[(plain.Length + BlockSize - 1) / BlockSize * BlockSize];
        plain.CopyTo(padded, 0);
        return aes.EncryptEcb(padded, PaddingMode.None);
    }

    /// <summary>The inverse of <see cref="Encrypt"/>: the trailing zero bytes are dropped before the text is read.</summary>
    public static string Decrypt(byte[] data, string secret)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = CreateAes(secret);
        var plain = aes.DecryptEcb(data, PaddingMode.None);
        var length = plain.Length;
        while (length > 0 && plain[length - 1] == 0)
        {
            length--;
        }

        return Encoding.UTF8.GetString(plain, 0, length);
    }

    private static Aes CreateAes(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (secret.Length != BlockSize || !Ascii.IsValid(secret))
        {
            throw new ArgumentException("the secret must be " + BlockSize + " ASCII characters", nameof(secret));
        }

        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(secret);
        return aes;
    }
}
