/*
 * Renders a PNG overview of the game's art in three sections: characters, single pictures and
 * accessories worn on figures. Run drives it: it loads the catalogue and the SVG art into a
 * dictionary keyed by picture name, draws the cells in parallel as separate images, then pastes
 * them on one thread into a sheet whose size was computed beforehand. WornCells only plans layer
 * stacks; DrawDressed later turns a stack into pixels, and DrawFitted does the scaling for the
 * three kinds of cell. A picture that is absent or fails to load stays null and is left out of its
 * cell, so the sheet still appears.
 */
using HushHeist.Core;
using HushHeist.Platform;
using SkiaSharp;

namespace HushHeist.Desktop;

/// <summary>
/// One PNG showing every picture of the art folder with its name, and the 30 characters put together
/// from the catalogue as the game dresses them, for reviewing the art without playing. No window needed.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Width of a cell and height of its picture area; the label strip comes on top of that, so a
    /// row takes 180 + 34 = 214 pixels.
    /// </summary>
    private const int Cell = 180;
    /// <summary>
    /// Longest side of a fitted picture. Centred in a 180 cell it leaves 15 pixels free on either
    /// side, which keeps it inside the rounded background.
    /// </summary>
    private const int Picture = 150;
    private const int LabelHeight = 34;
    private const int Columns = 10;
    private const int Margin = 16;
    private const int HeadingHeight = 56;
    private static readonly SKColor Background = new(0x16, 0x1e, 0x3c);
    private static readonly SKColor CellBackground = new(0x1f, 0x2a, 0x52);
    private static readonly SKColor Text = new(0xf3, 0xee, 0xff);

    /// <summary>
    /// Returns a process exit code: 0 when the sheet is written, 1 when the output cannot be
    /// written, and GameHost.ExitBrokenContent when the catalogue does not load.
    /// </summary>
    public static int Run(string outputFile, IDevLog log)
    {
        var content = GameSession.DefaultContentFolder;
        Catalogue catalogue;
        try
        {
            catalogue = Catalogue.Load(content);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return GameHost.ExitBrokenContent;
        }

        var artFolder = Path.Combine(content, "art");
        var names = ArtLibrary.AllNames(artFolder);
        // Keys are picture names without the .svg extension, the same form the catalogue uses for
        // character parts. The comparison is ordinal, so a difference in case is a miss.
        var pictures = new Dictionary<string, SKPicture?>(StringComparer.Ordinal);
        // Each iteration writes only its own slot, so loading needs no lock; the dictionary is
        // filled afterwards on one thread.
        var loaded = new SKPicture?[names.Count];
        Parallel.For(0, names.Count, i => loaded[i] = TryLoad(Path.Combine(artFolder, names[i] + ".svg"), names[i], log));
        for (var i = 0; i < names.Count; i++) pictures[names[i]] = loaded[i];

        using var typeface = FontLibrary.FindFontFile(content) is { } fontFile ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        var characters = catalogue.Characters;
        var worn = WornCells(catalogue);
        // Integer division rounded up: 30 items give 39 / 10 = 3 rows, 31 give 4, and none give 0.
        var artRows = (names.Count + Columns - 1) / Columns;
        var charRows = (characters.Length + Columns - 1) / Columns;
        var wornRows = (worn.Count + Columns - 1) / Columns;
        var width = Margin * 2 + Columns * Cell;
        // Must agree with the drawing order further down, which advances by one heading and one
        // block of rows per section. With 3, 5 and 6 rows it is 32 + 168 + 14 * 214 = 3196 pixels.
        var height = Margin * 2 + 3 * HeadingHeight + (artRows + charRows + wornRows) * (Cell + LabelHeight);

        // Each cell is drawn on its own small surface, all cells at once; the sheet only pastes them.
        var characterCells = new SKImage?[characters.Length];
        var pictureCells = new SKImage?[names.Count];
        var wornCells = new SKImage?[worn.Count];
        Parallel.For(0, worn.Count, i => wornCells[i] = DrawCell(typeface, worn[i].Label,
            canvas => DrawDressed(canvas, worn[i], pictures, artFolder, log)));
        // One index range serves both arrays, characters first. With 30 characters, index 34 is
        // picture 4.
        Parallel.For(0, characters.Length + names.Count, i =>
        {
            if (i < characters.Length)
                characterCells[i] = DrawCell(typeface, characters[i]._name,
                    canvas => DrawCharacter(canvas, characters[i], pictures, artFolder, 0, 0, log));
            else
            {
                var name = names[i - characters.Length];
                pictureCells[i - characters.Length] = DrawCell(typeface, name, canvas =>
                {
                    if (pictures[name] is { } picture) DrawFitted(canvas, picture, 0, 0, null);
                });
            }
        });

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Skia reports a surface it cannot allocate by returning null, so that is turned into an
        // exception here.
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("cannot make the sheet's surface");
        var canvas = surface.Canvas;
        canvas.Clear(Background);
        using var headingFont = new SKFont(typeface, 30);
        using var textPaint = new SKPaint { Color = Text, IsAntialias = true };

        // Running top edge of the next block. Headings are drawn with their baseline 38 pixels
        // below it, inside the 56 reserved for them.
        var y = (float)Margin;
        canvas.DrawText($"Characters ({characters.Length})", Margin, y + 38, SKTextAlign.Left, headingFont, textPaint);
        y += HeadingHeight;
        Paste(canvas, characterCells, y);
        y += charRows * (Cell + LabelHeight);
        canvas.DrawText($"Pictures ({names.Count})", Margin, y + 38, SKTextAlign.Left, headingFont, textPaint);
        y += HeadingHeight;
        Paste(canvas, pictureCells, y);
        y += artRows * (Cell + LabelHeight);
        canvas.DrawText($"Worn: every hat, pair of glasses, necklace, holdable and cape on five characters and the mannequin ({worn.Count})",
            Margin, y + 38, SKTextAlign.Left, headingFont, textPaint);
        y += HeadingHeight;
        Paste(canvas, wornCells, y);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        try
        {
            // The path is made absolute first because a bare file name such as sheet.png has an
            // empty directory part; this way it resolves to the current folder.
            var folder = Path.GetDirectoryName(Path.GetFullPath(outputFile));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(outputFile);
            png.SaveTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the contact sheet to {outputFile}: {e.Message}");
            return 1;
        }
        // Many cells share one picture, so no drawing method disposes them; they are released
        // here, after the last use. Entries that failed to load are null.
        foreach (var p in pictures.Values) p?.Dispose();
        Console.WriteLine($"Contact sheet: {names.Count} pictures and {characters.Length} characters in {outputFile} ({width}x{height}).");
        return 0;
    }

    /// <summary>
    /// Runs on worker threads, so each call makes its own surface, font and paints and shares only
    /// the typeface. The callback draws in cell coordinates, with 0, 0 at the cell's top left, and
    /// runs between background and label. Returns null when no surface can be made; the caller owns
    /// the returned image.
    /// </summary>
    private static SKImage? DrawCell(SKTypeface typeface, string name, Action<SKCanvas> drawPicture)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Cell, Cell + LabelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface is null) return null;
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using (var cellPaint = new SKPaint { Color = CellBackground, IsAntialias = true })
            DrawCellBackground(canvas, 0, 0, cellPaint);
        drawPicture(canvas);
        using var font = new SKFont(typeface, 13);
        using var paint = new SKPaint { Color = Text, IsAntialias = true };
        DrawName(canvas, name, 0, 0, font, paint);
        return surface.Snapshot();
    }

    /// <summary>
    /// Takes over the images and disposes each after drawing it, so an array can be pasted only
    /// once. A null cell leaves a gap and does not shift those after it.
    /// </summary>
    private static void Paste(SKCanvas canvas, SKImage?[] cells, float top)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { } cell) continue;
            var (x, y) = CellAt(i, top);
            canvas.DrawImage(cell, x, y, SKSamplingOptions.Default, null);
            cell.Dispose();
        }
    }

    /// <summary>
    /// Fills rows from left to right: index 23 is column 3, row 2, so x = 16 + 3 * 180 = 556 and y
    /// = top + 2 * 214.
    /// </summary>
    private static (float X, float Y) CellAt(int index, float top) =>
        (Margin + index % Columns * Cell, top + index / Columns * (Cell + LabelHeight));

    private static void DrawCellBackground(SKCanvas canvas, float x, float y, SKPaint paint) =>
        canvas.DrawRoundRect(new SKRect(x + 4, y + 4, x + Cell - 4, y + Cell + LabelHeight - 4), 12, 12, paint);

    /// <summary>
    /// Any failure except running out of memory is logged and becomes null, so one bad SVG costs
    /// one picture rather than the run. Called from parallel loops, so the log is written from
    /// worker threads.
    /// </summary>
    private static SKPicture? TryLoad(string path, string name, IDevLog log)
    {
        try
        {
            return SvgRasterizer.LoadPicture(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Log($"Contact sheet: '{name}' cannot be drawn ({e.Message}).");
            return null;
        }
    }

    /// <summary>The picture scaled to fit the cell's picture area, centred, tinted when a paint is given.</summary>
    private static void DrawFitted(SKCanvas canvas, SKPicture picture, float x, float y, SKPaint? paint, SKRect? frame = null)
    {
        // A frame replaces the picture's own bounds, which lets several layers share one scale and
        // origin. An empty frame or picture is skipped, which also avoids dividing by zero.
        var bounds = frame ?? picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var scale = Math.Min(Picture / bounds.Width, Picture / bounds.Height);
        var left = x + (Cell - bounds.Width * scale) / 2f;
        var top = y + (Cell - bounds.Height * scale) / 2f;
        // Subtracting the scaled origin puts the frame's corner, not the picture's zero point, at
        // left, top.
        var matrix = SKMatrix.CreateScaleTranslation(scale, scale, left - bounds.Left * scale, top - bounds.Top * scale);
        canvas.DrawPicture(picture, in matrix, paint);
    }

    /// <summary>The six parts stacked as the game stacks them, with the body and leg tints.</summary>
    private static void DrawCharacter(SKCanvas canvas, CharacterBase c, Dictionary<string, SKPicture?> pictures, string artFolder,
        float x, float y, IDevLog log)
    {
        // Back legs take the front leg colour at 75% brightness with alpha unchanged, so 0.8
        // becomes 0.6.
        var backLegs = new Color4(c.frontLegsColor.R * 0.75f, c.frontLegsColor.G * 0.75f, c.frontLegsColor.B * 0.75f, c.frontLegsColor.A);
        var parts = new (string Name, Color4 Tint)[]
        {
            (c.ears, Color4.White), (c.backLegs, backLegs), (c.body, c.bodyColor),
            (c.mouth, Color4.White), (c.eyes, Color4.White), (c.frontLegs, c.frontLegsColor),
        };
        // One frame for all six, the union of their bounds, so the parts stay registered to each other.
        SKRect? frame = null;
        // The union must be complete before the first part is drawn, hence two passes. If no part
        // is found the cell keeps only its background and name.
        foreach (var (name, _) in parts)
        {
            if (Find(name, pictures, artFolder, log) is not { } p) continue;
            frame = frame is { } f ? SKRect.Union(f, p.CullRect) : p.CullRect;
        }
        if (frame is null) return;
        foreach (var (name, tint) in parts)
        {
            if (Find(name, pictures, artFolder, log) is not { } p) continue;
            using var paint = Tinted(tint);
            DrawFitted(canvas, p, x, y, paint, frame);
        }
    }

    /// <summary>One worn piece on one figure: the figure's six layers and the piece, as the game stacks them.</summary>
    private sealed record Dressed(string Label, (string? Name, Color4 Tint, float Dy)[] Layers);

    // Characters whose heads differ most: a cat, the lion's mane, the dragon's horns, the hamster's cheeks, the octopus.
    private static readonly int[] WornOn = { 0, 5, 18, 24, 29 };
    /// <summary>
    /// Offsets in units of the 256 frame used by DrawDressed, about 9.14; positive moves a layer
    /// down, negative up.
    /// </summary>
    private const float FaceDrop = 5f / 140f * 256f, BackLegLift = -5f / 140f * 256f;

    /// <summary>
    /// Builds one entry for each figure and piece, grouped by category and then figure. Entry 0 of
    /// a category is skipped, so a category of 4 entries gives 3 pieces on 6 figures, 18 cells. The
    /// indexes in WornOn must exist in the catalogue, so it needs at least 30 characters.
    /// </summary>
    private static List<Dressed> WornCells(Catalogue catalogue)
    {
        var figures = new List<(string Name, (string? Name, Color4 Tint, float Dy)[] Body, int FaceFrom)>();
        foreach (var k in WornOn)
        {
            var c = catalogue.Characters[k];
            var back = new Color4(c.frontLegsColor.R * 0.75f, c.frontLegsColor.G * 0.75f, c.frontLegsColor.B * 0.75f, c.frontLegsColor.A);
            figures.Add((c._name, new (string?, Color4, float)[]
            {
                (c.ears, Color4.White, 0), (c.backLegs, back, BackLegLift), (c.body, c.bodyColor, 0),
                (c.mouth, Color4.White, FaceDrop), (c.eyes, Color4.White, FaceDrop), (c.frontLegs, c.frontLegsColor, 0),
            }, 3));
        }
        figures.Add(("MANNEQUIN", new (string?, Color4, float)[] { ("ui/mannequin", Color4.White, 0), ("ui/mannequin_eyes", Color4.White, FaceDrop) }, 1));
        var result = new List<Dressed>();
        for (var category = 0; category <= 4; category++)
            foreach (var (name, body, _) in figures)
                for (var e = 1; e < catalogue.Accessories[category].Length; e++)
                {
                    var piece = catalogue.Accessories[category][e];
                    var layers = new List<(string?, Color4, float)>();
                    // The cape hangs behind everything; glasses that cover the eyes hide them.
                    if (category == 4) layers.Add((piece.Image(0), Color4.White, 0));
                    // Layers keep their order, since later ones cover earlier ones. Eyes are
                    // recognised by "eyes" in the picture name, so renaming such art changes what
                    // these glasses hide.
                    foreach (var layer in body)
                        if (!(category == 1 && piece.removeEyes && layer.Name is { } n && (n.Contains("eyes", StringComparison.Ordinal)))) layers.Add(layer);
                    // Categories 0 to 2 move down with the face so they stay aligned with eyes and
                    // mouth; category 3 stays level with the body.
                    if (category != 4) layers.Add((piece.Image(0), Color4.White, category <= 2 ? FaceDrop : 0));
                    result.Add(new Dressed(name + " / " + piece._name, layers.ToArray()));
                }
        return result;
    }

    private static void DrawDressed(SKCanvas canvas, Dressed dressed, Dictionary<string, SKPicture?> pictures, string artFolder, IDevLog log)
    {
        // A fixed frame, rather than a union of bounds, keeps a figure the same size whatever it
        // wears and gives the offsets a constant unit.
        var frame = new SKRect(0, 0, 256, 256);
        foreach (var (name, tint, dy) in dressed.Layers)
        {
            if (name is null || Find(name, pictures, artFolder, log) is not { } p) continue;
            using var paint = Tinted(tint);
            // Moving the frame up by dy moves the drawn layer down. At a scale of 150 / 256, a dy
            // of 9.14 lowers it by about 5.4 pixels.
            DrawFitted(canvas, p, 0, 0, paint, new SKRect(frame.Left, frame.Top - dy, frame.Right, frame.Bottom - dy));
        }
    }

    /// <summary>A paint that multiplies each channel by the tint, as the game tints a layer.</summary>
    private static SKPaint Tinted(Color4 tint)
    {
        // Rows give the output red, green, blue and alpha; the fifth column is a constant added to
        // the channel, zero here. White therefore leaves a picture unchanged.
        using var filter = SKColorFilter.CreateColorMatrix(new[]
        {
            tint.R, 0, 0, 0, 0,
            0, tint.G, 0, 0, 0,
            0, 0, tint.B, 0, 0,
            0, 0, 0, tint.A, 0,
        });
        return new SKPaint { ColorFilter = filter };
    }

    /// <summary>
    /// A null result means there is nothing to draw, and callers skip the layer. A picture that
    /// failed to load is present with a null value, so it returns early without a second message.
    /// </summary>
    private static SKPicture? Find(string name, Dictionary<string, SKPicture?> pictures, string artFolder, IDevLog log)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (pictures.TryGetValue(name, out var p)) return p;
        log.Log($"Contact sheet: no picture file for '{name}' (looked in {artFolder}).");
        pictures[name] = null;
        return null;
    }

    private static void DrawName(SKCanvas canvas, string name, float x, float y, SKFont font, SKPaint paint)
    {
        // Long names shrink to fit the cell rather than run into the next one.
        var size = 13f;
        font.Size = size;
        var width = font.MeasureText(name);
        // Scales in proportion to the measured width: a name 210 wide at size 13 is drawn at 13 *
        // 168 / 210 = 10.4.
        if (width > Cell - 12) font.Size = size * (Cell - 12) / width;
        canvas.DrawText(name, x + Cell / 2f, y + Cell + 14, SKTextAlign.Center, font, paint);
        // Restores the caller's font, which was changed in place.
        font.Size = size;
    }
}
