using System.Text;
using System.Xml;
using HushHeist.Desktop;
using HushHeist.Core;

namespace HushHeist.Tests;

/// <summary>A picture found in the art cache by a wrong size is made again on every start, or drawn at the wrong size.</summary>
public class SvgSizeTests
{
    [Theory]
    [InlineData("<svg width=\"256\" height=\"128\"/>", 256f, 128f)]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- a comment <svg width='1' height='1'> -->\n<!DOCTYPE svg>\n<svg xmlns='http://www.w3.org/2000/svg'\n  width = '40px' height='30.5'>", 40f, 30.5f)]
    [InlineData("<svg viewBox=\"96.1 73.6 125.8 99\">", 125.8f, 99f)]
    [InlineData("<svg width=\"64\" viewBox=\"0,0,10,20\">", 64f, 20f)]     // what width lacks, the viewBox gives
    [InlineData("<svg:svg xmlns:svg=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"9\">", 8f, 9f)]
    [InlineData("<svgx width=\"8\" height=\"9\">", 0f, 0f)]              // not an svg root
    [InlineData("<g><svg width=\"8\" height=\"9\"/></g>", 0f, 0f)]      // the first element must be the svg
    [InlineData("<svg width=\"-3\" height=\"9\">", 0f, 0f)]
    [InlineData("<svg width=\"50%\" height=\"9\">", 0f, 0f)]
    [InlineData("<svg width=\"8\" height=\"9", 0f, 0f)]                 // cut off
    [InlineData("", 0f, 0f)]
    public void Reads_the_root_elements_size(string text, float width, float height)
    {
        var found = SvgSize.TryRead(Encoding.UTF8.GetBytes(text), out var w, out var h);
        Assert.Equal(width > 0, found);
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>Every picture of the game reads as an XML reader reads its root's width and height.</summary>
    [Fact]
    public void Every_picture_of_the_game_reads_as_its_xml_says()
    {
        var files = Directory.GetFiles(Path.Combine(GameSession.DefaultContentFolder, "art"), "*.svg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            using var reader = XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            Assert.True(SvgSize.TryRead(bytes, out var w, out var h), file);
            var viewBox = reader.GetAttribute("viewBox")?.Split(' ', ',');
            Assert.Equal(float.Parse(reader.GetAttribute("width")?.Replace("px", "") ?? viewBox![2], System.Globalization.CultureInfo.InvariantCulture), w);
            Assert.Equal(float.Parse(reader.GetAttribute("height")?.Replace("px", "") ?? viewBox![3], System.Globalization.CultureInfo.InvariantCulture), h);
        }
    }
}
