/*
 * Checks how numbers are read back from the in-memory preferences and how upgrade keys are spelt.
 * The TryGet methods tell presence by their result and hand the number out separately, so a stored
 * zero is not taken for a missing key.
 */
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

namespace GrimTrail.Tests.Persistence;

public sealed class ProfileTests
{
    [Fact]
    public void Reads_if_present_tell_an_absent_key_from_a_stored_zero_and_tolerate_the_other_number_type()
    {
        var store = new MemoryPreferences();
        store.SetInt("zero", 0);
        store.SetInt("money", 250);
        store.SetInt("flag", 7);
        // Read as an integer, a float is cut toward zero: 41.9 gives 41 and -3.5 gives -3, where
        // rounding down would give -4.
        store.SetFloat("edited", 41.9f);
        store.SetFloat("negative", -3.5f);
        store.SetFloat("marker", -120.5f);

        Assert.False(store.TryGetInt("absent", out _));
        Assert.False(store.TryGetFloat("absent", out _));
        Assert.False(store.TryGetBool("absent", out _));
        Assert.True(store.TryGetInt("zero", out var zero) && zero == 0);
        Assert.True(store.TryGetInt("money", out var money) && money == 250);
        Assert.True(store.TryGetInt("edited", out var edited) && edited == 41);
        Assert.True(store.TryGetInt("negative", out var negative) && negative == -3);
        Assert.True(store.TryGetFloat("marker", out var marker) && marker == -120.5f);
        Assert.True(store.TryGetFloat("money", out var asFloat) && asFloat == 250f);
        // Any stored number but zero reads as true, be it the integer 7 or the float -3.5.
        Assert.True(store.TryGetBool("flag", out var on) && on);
        Assert.True(store.TryGetBool("zero", out var off) && !off);
        Assert.True(store.TryGetBool("negative", out var floatOn) && floatOn);
    }

    [Fact]
    public void Upgrade_keys_put_the_car_then_the_kind()
    {
        // The two numbers are joined without a separator. The keys name stored values, so another
        // spelling would no longer find upgrades already saved.
        Assert.Equal("upgrades03", ProfileKeys.Upgrade(0, 3));
        Assert.Equal("upgrades74", ProfileKeys.Upgrade(7, 4));
        Assert.Equal("upgrades80", ProfileKeys.Upgrade(8, 0));
    }
}
