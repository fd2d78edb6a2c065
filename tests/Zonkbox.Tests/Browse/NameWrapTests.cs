using Engine.Core;
using Engine.Resources;
using Engine.Text;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.TestSupport;
using Zonkbox.UI;

namespace Zonkbox.Tests.Browse;

public class NameWrapTests
{
    /// <summary>
    /// On the sound list and on favourite tiles a name's lines end between words, or (only once the
    /// label is down to its smallest size) inside a word with a hyphen; a single long word that fits
    /// at a smaller size is set smaller rather than cut.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 960)]
    [InlineData(450, 975)]
    public void LongNamesWrapAtWordsAndShrinkBeforeTheyBreakWithAHyphen(int width, int height)
    {
        using var app = new HeadlessHarness(width, height).StartAppAtHome();
        (int Category, string Name)[] names = [(27, "Transformation"), (23, "Jackhammer")];
        UserData data = GameManager.Instance!.userData!;
        foreach (var (category, name) in names)
        {
            SoundRecord record = Assets.LoadAll<SoundRecord>(CategoryTable.ById[category - 1].DefaultPath).Single(r => r._nameSound == name);
            data._loveDictionary[category] = [record._idSound];
        }
        AutoGenerateController.Instance!.SetLoveList();
        app.Tap("#tabLove");
        app.Settle();
        foreach (var (_, name) in names)
        {
            Label label = Labels(app, "loveHolder").Single(l => l.text == name);
            AssertWrapsByTheRule(label, $"favourite {name} at {width}x{height}");
        }

        MainController.Instance!.ShowPanelPrankSound(PrankType.FUNANIME);
        app.Settle();
        AssertWrapsByTheRule(Labels(app, "soundHolder").Single(l => l.text == "Transformation"), $"sound list at {width}x{height}");
        Assert.All(Labels(app, "soundHolder").Where(l => l.text.Length > 0), l => AssertWrapsByTheRule(l, $"{l.text} at {width}x{height}"));
    }

    private static IEnumerable<Label> Labels(HeadlessHarness app, string holder) =>
        app.Find(holder).GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.gameObject.name == "name");

    private static void AssertWrapsByTheRule(Label label, string what)
    {
        TextLayout layout = label.Layout;
        string text = layout.PlainText;
        bool cut = false;
        foreach (TextLine line in layout.Lines.Take(layout.Lines.Count - 1))
        {
            int end = line.TextStart + line.TextLength;
            bool hyphen = line.Runs.Any(r => r.IsHyphen);
            cut |= hyphen;
            bool atWord = end >= text.Length || char.IsWhiteSpace(text[end]) || char.IsWhiteSpace(text[end - 1]) || text[end - 1] == '-';
            Assert.True(atWord || hyphen, $"{what}: \"{text}\" breaks inside a word without a hyphen after \"{text[line.TextStart..end]}\"");
        }
        Assert.InRange(label.fittedFontSize, label.minFontSize, label.fontSize);
        if (cut)
        {
            Assert.Equal(label.minFontSize, label.fittedFontSize);
        }
        // A single word never loses its letters to the ellipsis.
        Assert.DoesNotContain(layout.Lines.SelectMany(l => l.Runs), r => r.IsEllipsis && !text.Contains(' '));
    }
}
