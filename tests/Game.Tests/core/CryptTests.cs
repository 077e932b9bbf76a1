/*
 * Pins the file format that Crypt writes by decrypting its output with the platform's own AES as
 * well as with Crypt.Decrypt, so a mistake made equally in both directions still shows. The rest
 * covers the sixteen-character key that GenerateKey builds and Encrypt insists on.
 */
using System.Security.Cryptography;
using System.Text;

namespace BoltBarrage.Game.Tests.core;

public class CryptTests
{
    private const string Key = "20240315093007##";

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(32, 32)]
    [InlineData(33, 48)]
    public void The_file_is_the_text_zero_padded_to_whole_blocks_under_aes_ecb(int length, int fileLength)
    {
        var text = new string('a', length);

        var file = Crypt.Encrypt(text, Key);

        Assert.Equal(fileLength, file.Length);
        Assert.Equal(text, Crypt.Decrypt(file, Key));

        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Key);
        // A new array is all zeros, so for length 33 the last block is one letter and fifteen zero
        // bytes; PaddingMode.None keeps them in the comparison.
        var expectedPlain = new byte[fileLength];
        Encoding.UTF8.GetBytes(text).CopyTo(expectedPlain, 0);
        Assert.Equal(expectedPlain, aes.DecryptEcb(file, PaddingMode.None));

        if (length >= 32)
        {
            // Equal plain blocks give equal cipher blocks: each block stands alone, with no chaining.
            Assert.Equal(file[..16], file[16..32]);
        }
    }

    [Fact]
    public void Persian_text_reads_back_whole()
    {
        const string text = "{\"name\":\"آیا مایل به خروج هستید؟\"}";
        var file = Crypt.Encrypt(text, Key);
        Assert.Equal(0, file.Length % Crypt.BlockSize);
        Assert.Equal(text, Crypt.Decrypt(file, Key));
    }

    /// <summary>
    /// A proposal that is already too long comes back uncut; Encrypt is what refuses it, as the
    /// next test shows.
    /// </summary>
    [Theory]
    [InlineData("20240315093007", '#', "20240315093007##")]
    [InlineData("", 'x', "xxxxxxxxxxxxxxxx")]
    [InlineData("0123456789abcdef", '#', "0123456789abcdef")]
    [InlineData("0123456789abcdefXYZ", '#', "0123456789abcdefXYZ")]
    public void Keys_are_padded_to_sixteen_characters(string proposed, char padding, string key) =>
        Assert.Equal(key, Crypt.GenerateKey(proposed, padding));

    /// <summary>
    /// The third secret has sixteen characters, but one is a Persian digit, so length alone does
    /// not pass.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdefXYZ")]
    [InlineData("short")]
    [InlineData("2024031509300۷##")]
    public void A_secret_that_is_not_sixteen_ascii_characters_is_refused(string secret) =>
        Assert.Throws<ArgumentException>(() => Crypt.Encrypt("x", secret));
}
