/*
 * Checks that masking an int or a float loses nothing and that the masked form differs from the
 * plain one. The tests call the static Encrypt and Decrypt methods directly and need no host or
 * other setup. Floats are compared by their bits, and a simulated timer shows that repeated
 * masking adds no drift.
 */
namespace BoltBarrage.Game.Tests;

public class SecureValueTests
{
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MinValue + 1)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(250)]
    [InlineData(int.MaxValue)]
    public void SecureInt_gives_every_value_back(int value)
    {
        var masked = SecureInt.Encrypt(value);

        Assert.Equal(value, SecureInt.Decrypt(masked));
        // Encrypt must undo itself: applied to the masked value, it returns the plain one.
        Assert.Equal(value, SecureInt.Encrypt(masked));
        // The inner two Encrypt calls cancel out, as do the outer two Decrypt calls.
        Assert.Equal(value, SecureInt.Decrypt(SecureInt.Decrypt(SecureInt.Encrypt(SecureInt.Encrypt(value)))));
        Assert.NotEqual(value, masked);
    }

    [Fact]
    public void SecureInt_zero_and_one_are_masked()
    {
        Assert.Equal(0, SecureInt.Decrypt(SecureInt.Zero));
        Assert.Equal(1, SecureInt.Decrypt(SecureInt.One));
        Assert.NotEqual(0, SecureInt.Zero);
        Assert.NotEqual(1, SecureInt.One);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(-3.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    public void SecureFloat_gives_every_value_back_bit_for_bit(float value)
    {
        var masked = SecureFloat.Encrypt(value);

        // Float equality treats -0 and 0 as equal, so only the bit patterns show that the sign
        // survived; they also expose a changed NaN payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SecureFloat.Decrypt(masked)));
        Assert.NotEqual(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(masked));
    }

    [Fact]
    public void SecureFloat_zero_is_the_masked_zero()
    {
        Assert.Equal(0, BitConverter.SingleToInt32Bits(SecureFloat.Decrypt(SecureFloat.Zero)));
        Assert.NotEqual(0f, SecureFloat.Zero);
    }

    [Fact]
    public void A_masked_timer_ends_where_a_plain_one_does()
    {
        // One minute of frames, read and written through the mask every frame.
        var masked = SecureFloat.Zero;
        var plain = 0f;
        const float frame = 1f / 60f;
        // 3600 frames of 1/60 second make one minute. Both sums do the same float additions in the
        // same order, so their rounding errors match and exact equality is a fair demand.
        for (var i = 0; i < 3600; i++)
        {
            masked = SecureFloat.Encrypt(SecureFloat.Decrypt(masked) + frame);
            plain += frame;
        }

        Assert.Equal(plain, SecureFloat.Decrypt(masked));

        var countdown = SecureFloat.Encrypt(60f);
        Assert.Equal(60f, SecureFloat.Decrypt(countdown));
    }

    [Fact]
    public void Common_values_never_mask_to_nan_or_infinity()
    {
        // A masked NaN would survive a copy but is fragile; everyday magnitudes must stay clear of it.
        foreach (var value in new[] { 0f, 1f, -1f, 60f, 0.016f, 1e-30f, 1e30f, 123456.7f })
        {
            Assert.True(float.IsFinite(SecureFloat.Encrypt(value)), $"{value} masks to a non-finite float");
        }
    }
}
