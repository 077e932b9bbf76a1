namespace BoltBarrage.Game;

/// <summary>
/// Keeps counters (gems, stars, levels) masked in memory so a memory scanner does not find the
/// plain value. The map is its own inverse, so Encrypt and Decrypt are interchangeable. Saved
/// data always holds plain values, so the offset may change between builds.
/// </summary>
public static class SecureInt
{
    private const int M = 0x2B5E_91C7;

    /// <summary>The masked form of 0.</summary>
    public static int Zero => Encrypt(0);

    /// <summary>The masked form of 1.</summary>
    public static int One => Encrypt(1);

    public static int Encrypt(int original) => unchecked(-original - M);

    public static int Decrypt(int encryptedValue) => unchecked(-encryptedValue - M);
}
