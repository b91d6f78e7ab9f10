using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>Where a part lands on the canvas: scaled, then turned, then moved, and then the same for each parent.</summary>
public class ElementTransformTests
{
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 0f, 30f, -12f)]      // unturned, stretched
    [InlineData(1f, 1f, 90f, 5f, 7f)]          // a quarter turn
    [InlineData(-1f, 1f, 37.5f, -40f, 25f)]    // mirrored and turned
    [InlineData(0.75f, 1.5f, -200f, 0f, 100f)] // turned backwards past half a turn
    public void A_part_lands_where_its_scale_turn_and_place_put_it(float scaleX, float scaleY, float degrees, float x, float y)
    {
        var scene = new Scene(new Vector2(540, 960));
        var parent = scene.CreateElement("Parent", scene.Canvas);
        parent.Size = new Vector2(200, 100);
        parent.Rotation = 20f;
        parent.Scale = new Vector2(1.25f, 1.25f);
        parent.AnchoredPosition = new Vector2(-15, 40);
        var part = scene.CreateElement("Part", parent);
        part.Scale = new Vector2(scaleX, scaleY);
        part.Rotation = degrees;
        part.AnchoredPosition = new Vector2(x, y);

        var expected = Reference(part);
        var actual = part.LocalToWorld;
        var corner = new Vector2(10, -4);
        AssertClose(Vector2.Transform(corner, expected), Vector2.Transform(corner, actual));
        AssertClose(Vector2.Transform(Vector2.Zero, expected), part.WorldPosition);
    }

    /// <summary>A part's anchor names a point of its parent's rectangle, measured from the parent's pivot.</summary>
    [Fact]
    public void A_part_sits_at_its_anchor_in_its_parent_measured_from_the_parent_pivot()
    {
        var scene = new Scene(new Vector2(540, 960));
        var parent = scene.CreateElement("Parent", scene.Canvas);
        parent.Size = new Vector2(200, 100);
        var part = scene.CreateElement("Part", parent);
        part.AnchoredPosition = new Vector2(10, 5);
        _ = part.LocalToWorld; // kept now, and must still follow the changes below
        parent.Pivot = Vector2.Zero;
        part.Anchor = Vector2.One;
        AssertClose(Vector2.Transform(new Vector2(210, 105), parent.LocalToWorld), part.WorldPosition);
    }

    /// <summary>
    /// Where a part lands is kept between reads; whatever changes (any of its parents' layout, a new parent, a
    /// part taken out) must still move it, however the reads and changes interleave.
    /// </summary>
    [Fact]
    public void A_kept_place_follows_every_change_above_it()
    {
        var scene = new Scene(new Vector2(540, 960));
        var random = new System.Random(11);
        var parts = new List<Element>();
        for (var i = 0; i < 14; i++)
        {
            var part = scene.CreateElement("Part " + i, i == 0 ? scene.Canvas : parts[random.Next(parts.Count)]);
            part.Size = new Vector2(50 + i * 7, 30 + i * 5);
            parts.Add(part);
        }
        float Some(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        Vector2 Pair(float range) => new(Some(range), Some(range));
        for (var step = 0; step < 3000; step++)
        {
            var part = parts[random.Next(parts.Count)];
            switch (random.Next(8))
            {
                case 0: part.AnchoredPosition = Pair(80); break;
                case 1: part.Anchor = Pair(1); break;
                case 2: part.Pivot = Pair(1); break;
                case 3: part.Size = Pair(120); break;
                case 4: part.Scale = Pair(2); break;
                case 5: part.Rotation = Some(360); break;
                case 6:
                    // A new parent anywhere but inside itself, or the canvas.
                    var to = parts[random.Next(parts.Count)];
                    var inside = false;
                    for (var p = to; p is not null; p = p.Parent) inside |= p == part;
                    part.SetParent(inside ? scene.Canvas : to, keepWorldPosition: random.Next(2) == 0);
                    break;
                default:
                    if (part.Parent is null) part.SetParent(scene.Canvas);
                    else part.Detach();
                    break;
            }
            // Reads in between, so stale places would be there to be caught.
            for (var r = 0; r < 3; r++) _ = parts[random.Next(parts.Count)].LocalToWorld;
            var check = parts[random.Next(parts.Count)];
            var corner = new Vector2(7, -3);
            AssertClose(Vector2.Transform(corner, Reference(check)), Vector2.Transform(corner, check.LocalToWorld));
        }
    }

    /// <summary>The three matrices multiplied out, the way the transform is defined.</summary>
    private static Matrix3x2 Reference(Element e)
    {
        var parent = e.Parent;
        var place = parent is null ? e.AnchoredPosition : (e.Anchor - parent.Pivot) * parent.Size + e.AnchoredPosition;
        var local = Matrix3x2.CreateScale(e.Scale) * Matrix3x2.CreateRotation(e.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(place);
        return parent is null ? local : local * Reference(parent);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
