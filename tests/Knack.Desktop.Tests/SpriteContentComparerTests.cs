/*
 * Pins down when two sprites count as the same picture: what they paint or which file they load
 * decides, not their object identity or, for files, their name. Each row of Pairs gives two
 * separately built sprites and the expected answer.
 */
using Knack.Desktop.Rendering;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Desktop.Tests;

public sealed class SpriteContentComparerTests
{
    public static TheoryData<string, Sprite, Sprite, bool> Pairs => new()
    {
        { "the same builder twice", Sprites.NextLevelButton(), Sprites.NextLevelButton(), true },
        { "another word", Sprites.OutcomeBanner("GREAT!", success: true), Sprites.OutcomeBanner("NICE ONE!", success: true), false },
        { "a polygon point moved", Arrow(0.7f), Arrow(0.71f), false },
        { "the same polygon in new lists", Arrow(0.7f), Arrow(0.7f), true },
        { "another size", new Sprite("A", 64, 32), new Sprite("A", 64, 33), false },
        { "the same file", Sprite.FromFile("A", "a.png"), Sprite.FromFile("B", "a.png"), true },
        { "another file", Sprite.FromFile("A", "a.png"), Sprite.FromFile("A", "b.png"), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Sprites_AreTheSamePictureExactlyWhenTheyPaintTheSame(string pair, Sprite a, Sprite b, bool same)
    {
        var comparer = SpriteContentComparer.Instance;

        Assert.True(same == comparer.Equals(a, b), pair);
        // Equal sprites must share a hash code, or a dictionary would miss them. Unequal ones may
        // collide, so nothing is asked of theirs.
        if (same)
        {
            Assert.Equal(comparer.GetHashCode(a), comparer.GetHashCode(b));
        }
    }

    /// <summary>
    /// Each call builds its own point list and layer, so equality has to come from comparing the
    /// points. The tip moves the middle point alone.
    /// </summary>
    private static Sprite Arrow(float tip) =>
        new Sprite("Arrow", 64, 64).Add(new PolygonLayer([new(0.2f, 0.2f), new(tip, 0.5f), new(0.2f, 0.8f)], Colors.White));
}
