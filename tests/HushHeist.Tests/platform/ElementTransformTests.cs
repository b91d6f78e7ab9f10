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
