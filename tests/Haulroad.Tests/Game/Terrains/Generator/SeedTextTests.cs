/*
 * Checks the text form of the generator's settings: 21 values joined by the letter i, then encoded
 * as Base64. GetSeed writes it and RestoreSeed reads it back, applying either all the values or
 * none. Encode and Decode here repeat the outer encoding on their own, so tests can build seeds by
 * hand, including broken ones. The last tests pass seeds to Generate and check whether it goes on,
 * and with how many tiles.
 */
using System.Globalization;
using System.Text;
using Haulroad.Game.Terrains;

namespace Haulroad.Tests.Game.Terrains.Generator;

public class SeedTextTests
{
    private static string Encode(string joined) => Convert.ToBase64String(Encoding.UTF8.GetBytes(joined));

    private static string Decode(string seed) => Encoding.UTF8.GetString(Convert.FromBase64String(seed));

    /// <summary>
    /// The order is part of the format. It starts with tile count, cover objects, offset seed,
    /// height, grass density and buildings, and ends with the exponent and the holo wall height:
    /// here 1, 50, 132, 100, 5, 10 and, last, 2 and 30.
    /// </summary>
    private const string Defaults = "1i50i132i100i5i10i15i0.1i15i10i5i20i2i40i0.05i0.1i0.5i0.8i2i2i30";

    [Fact]
    public void The_default_settings_give_the_21_values_joined_by_i_in_Base64()
    {
        var g = GeneratorFixture.Create().Gen;
        Assert.Equal(Encode(Defaults), g.GetSeed());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void A_seed_reads_back_every_value_exactly_whatever_the_machines_number_format(string culture)
    {
        // The culture belongs to the thread, which other tests may use next, so the finally block
        // puts it back even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var from = GeneratorFixture.Create(g =>
            {
                // An offset of −123456789 has more digits than a float can hold, so it survives
                // only if it is handled as an integer.
                g.TerrainCount = 3; g.CoverObjectsPerTerrain = -1; g.RandomOffsetSeed = -123456789; g.height = 250;
                g.grassDensity = 99; g.BuildingsPerTerrain = 0;
                // Picked to be hard to print: 1.0000001f is the next float above 1, 1e-7f tends to
                // be written with an exponent, and 3.4028235e38f is the largest float. Rounding to
                // fewer digits would lose the first.
                g.LargeHeight = 1.0000001f; g.LargeNoiseScale = 0.123456789f; g.BigHeight = -3.5f; g.BigNoiseScale = 1e-7f;
                g.MidHeight = 12345.678f; g.MidNoiseScale = 21; g.SmallHeight = 0; g.SmallNoiseScale = 3.4028235e38f;
                g.LargeSub = 0.3333333f; g.BigSub = -0.25f; g.MidSub = 0.7f; g.SmallSub = 1.5f;
                g.mult = 2.25f; g.Exponent = 1.75f; g.HoloWallHeight = 45;
            }).Gen;
            string seed = from.GetSeed();
            // German and French write decimals with a comma, so one in the text would show that
            // the machine's culture had leaked in.
            Assert.DoesNotContain(",", Decode(seed));

            var to = GeneratorFixture.Create().Gen;
            // The blanks and the line break imitate a pasted seed and have to be trimmed before
            // decoding.
            Assert.True(to.RestoreSeed("  " + seed + "\n"));

            Assert.Equal(
                (from.TerrainCount, from.CoverObjectsPerTerrain, from.RandomOffsetSeed, from.height, from.grassDensity, from.BuildingsPerTerrain, from.HoloWallHeight),
                (to.TerrainCount, to.CoverObjectsPerTerrain, to.RandomOffsetSeed, to.height, to.grassDensity, to.BuildingsPerTerrain, to.HoloWallHeight));
            Assert.Equal(
                new[] { from.LargeHeight, from.LargeNoiseScale, from.BigHeight, from.BigNoiseScale, from.MidHeight, from.MidNoiseScale, from.SmallHeight, from.SmallNoiseScale, from.LargeSub, from.BigSub, from.MidSub, from.SmallSub, from.mult, from.Exponent },
                new[] { to.LargeHeight, to.LargeNoiseScale, to.BigHeight, to.BigNoiseScale, to.MidHeight, to.MidNoiseScale, to.SmallHeight, to.SmallNoiseScale, to.LargeSub, to.BigSub, to.MidSub, to.SmallSub, to.mult, to.Exponent });
            Assert.Equal(seed, to.GetSeed());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Values_after_the_21st_are_ignored()
    {
        var g = GeneratorFixture.Create().Gen;
        // 23 values. The 20th, 14, goes to Exponent and the 21st, 40, to HoloWallHeight; 999 and
        // 1000 go nowhere.
        Assert.True(g.RestoreSeed(Encode("2i7i9i80i3i4i1i2i3i4i5i6i7i8i9i10i11i12i13i14i40i999i1000")));
        Assert.Equal((2, 7, 9, 80, 3, 4, 40), (g.TerrainCount, g.CoverObjectsPerTerrain, g.RandomOffsetSeed, g.height, g.grassDensity, g.BuildingsPerTerrain, g.HoloWallHeight));
        Assert.Equal(14f, g.Exponent);
    }

    /// <summary>
    /// Each row fails at a different stage: a length that is no multiple of four, characters
    /// outside Base64, 20 values instead of 21, a word among the numbers, and 2.5 for the offset
    /// seed, which is an integer. The last two open with 4 where the default tile count is 1, so a
    /// partly applied seed would show.
    /// </summary>
    public static TheoryData<string, string> BadSeeds => new()
    {
        // 23 characters after trimming.
        { "  " + new string('A', 23) + " ", GenerateTerrain.SeedLengthError },
        { "!!!!####", GenerateTerrain.SeedUnreadableError },
        { Encode("1i50i132i100i5i10i15i0.1i15i10i5i20i2i40i0.05i0.1i0.5i0.8i2i2"), GenerateTerrain.SeedUnreadableError },
        // The tenth value is not a number: nothing read before it may stick either.
        { Encode("4i1i2i3i4i5i6i7i8iabci10i11i12i13i14i15i16i17i18i19i20"), GenerateTerrain.SeedUnreadableError },
        { Encode("4i1i2.5i3i4i5i6i7i8i9i10i11i12i13i14i15i16i17i18i19i20"), GenerateTerrain.SeedUnreadableError },
    };

    [Theory]
    [MemberData(nameof(BadSeeds))]
    public void A_bad_seed_logs_why_and_changes_no_setting(string seed, string message)
    {
        var f = GeneratorFixture.Create();
        // GetSeed covers all 21 settings, so comparing it before and after proves that none of
        // them moved.
        string before = f.Gen.GetSeed();

        Assert.False(f.Gen.RestoreSeed(seed));

        Assert.Contains(f.Log.Entries, e => e.Message.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(before, f.Gen.GetSeed());
    }

    [Theory]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAA", true)] // wrong length: generates with the settings as they were
    [InlineData("!!!!", false)]
    public void Generating_from_a_bad_seed_goes_on_only_after_a_length_error(string seed, bool generates)
    {
        // Buildings, cover and grass are switched off, as the outcome does not depend on them.
        var f = GeneratorFixture.Create(g => { g.BuildingsPerTerrain = -1; g.CoverObjectsPerTerrain = -1; g.Grass = []; });
        f.Gen.Generate(seed);
        Assert.Equal(generates, f.Gen.Transform.Find("Generated Terrain") != null);
    }

    [Fact]
    public void A_seed_taken_under_another_size_preset_generates_the_current_presets_tile_count()
    {
        var big = GeneratorFixture.Create(g => g.TerrainSize = SandboxSize._1x1km).Gen;
        // Puts a 2 in the seed's first value. Generate has to let the receiving generator's own
        // preset win and end with one tile.
        big.TerrainCount = 2;
        string seed = big.GetSeed();

        var f = GeneratorFixture.Create(g => { g.BuildingsPerTerrain = -1; g.CoverObjectsPerTerrain = -1; g.Grass = []; });
        f.Gen.Generate(seed);

        Assert.Equal(1, f.Gen.TerrainCount);
        Assert.Single(f.Gen.Terrains!);
    }
}
