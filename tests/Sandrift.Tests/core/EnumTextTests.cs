/*
 * Checks that EnumText hands out enum names without allocating once its type is prepared, either
 * by a first lookup or by Prepare. FrameAllocations.Measure counts the bytes of the lookups alone,
 * and the texts are compared outside it.
 */
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Core;

public class EnumTextTests
{
    enum Surface { Sand, Rock, Water, Snow }

    [Flags]
    enum Marks { None = 0, Left = 1, Right = 2 }

    [Fact]
    public void Every_name_is_made_with_the_first_so_a_later_first_change_mid_ride_allocates_nothing()
    {
        Assert.Equal("Sand", EnumText<Surface>.Of(Surface.Sand));
        long bytes = FrameAllocations.Measure(() =>
        {
            EnumText<Surface>.Of(Surface.Rock);
            EnumText<Surface>.Of(Surface.Water);
            EnumText<Surface>.Of(Surface.Snow);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(new[] { "Rock", "Water", "Snow" }, new[] { EnumText<Surface>.Of(Surface.Rock), EnumText<Surface>.Of(Surface.Water), EnumText<Surface>.Of(Surface.Snow) });
    }

    /// <summary>
    /// A separate enum, because a generic static class keeps its state per type argument: lookups
    /// on Surface in the other test cannot prepare this one.
    /// </summary>
    enum Water { Dry, Stream, Pool }

    [Fact]
    public void After_preparing_even_the_first_lookup_allocates_nothing()
    {
        EnumText<Water>.Prepare();
        long bytes = FrameAllocations.Measure(() => EnumText<Water>.Of(Water.Stream));
        Assert.Equal(0, bytes);
        Assert.Equal("Pool", EnumText<Water>.Of(Water.Pool));
    }

    [Fact]
    public void A_value_the_enum_does_not_name_gets_its_text_as_ToString_gives_it()
    {
        EnumText<Marks>.Prepare();
        Assert.Equal("Left, Right", EnumText<Marks>.Of(Marks.Left | Marks.Right));
        Assert.Equal("None", EnumText<Marks>.Of(Marks.None));
        // 7 includes a bit that no member names, so ToString gives the number and not a list of
        // flags.
        Assert.Equal("7", EnumText<Marks>.Of((Marks)7));
    }
}
