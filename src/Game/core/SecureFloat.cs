namespace BoltBarrage.Game;

/// <summary>
/// Keeps floats (timers, energy) masked in memory. The mask flips bits of the IEEE pattern, so
/// every float, NaN and infinities included, comes back bit for bit; arithmetic on the value
/// would round, and a 60 s timer has to end at exactly 60 s. Saved data holds plain values.
/// </summary>
public static class SecureFloat
{
    // Sign and a low exponent bit are flipped: ordinary values never mask to NaN or infinity.
    private const int F = unchecked((int)0x8155_A3C9);

    /// <summary>The masked form of 0.0.</summary>
    public static float Zero => Encrypt(0f);

    public static float Encrypt(float original) =>
        BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(original) ^ F);

    public static float Decrypt(float encryptedValue) =>
        BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(encryptedValue) ^ F);
}
