/*
 * Checks text editing at two levels: TextEditBuffer alone, driven by a small language of editing
 * operations, and InputField, driven by injected clicks, keys, typed text and IME events. The
 * field test is one long session in which each step starts from the text, caret and focus left by
 * the step before, so its order can't be changed freely. Limits count visible characters, while
 * caret positions count UTF-16 units, and several cases depend on that difference.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class TextInputTests
{
    [Theory]
    // Start text, caret (UTF-16 index; -1 = end), operations, limit → text, caret.
    [InlineData("abc", -1, "<", 0, "ab", 2)]
    [InlineData("abc", 0, "<", 0, "abc", 0)]                 // backspace at the start does nothing
    [InlineData("abc", 0, ">", 0, "bc", 0)]                  // delete
    [InlineData("abc", -1, "L L +X", 0, "aXbc", 2)]
    [InlineData("abc", -1, "H +X E +Y", 0, "XabcY", 5)]
    [InlineData("a😂b", 3, "<", 0, "ab", 1)]                 // an emoji is one character
    [InlineData("a👍🏽b", -1, "L <", 0, "ab", 1)]              // with its skin tone
    [InlineData("有趣", -1, "L +的", 0, "有的趣", 2)]
    [InlineData("abcd", -1, "+efgh", 6, "abcdef", 6)]        // the limit cuts what is added
    [InlineData("abc", -1, "+😂😂", 4, "abc😂", 5)]
    [InlineData("", -1, "+a\nb\tc", 0, "abc", 3)]             // no line breaks or tabs in one line
    public void EditingByCharactersWithALimit(string start, int caret, string ops, int limit, string text, int expectedCaret)
    {
        var b = new TextEditBuffer { CharacterLimit = 0 };
        b.SetText(start);
        // Set only after the start text, so the limit is tested on what is inserted and not on
        // SetText. Zero means no limit.
        b.CharacterLimit = limit;
        if (caret >= 0)
        {
            b.SetCaret(caret);
        }
        // Operations are separated by spaces, so inserted text can't contain one. The first
        // character selects the operation, and after a plus the rest is the text.
        foreach (string op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op[0])
            {
                case '<': b.Backspace(); break;
                case '>': b.Delete(); break;
                case 'L': b.MoveLeft(); break;
                case 'R': b.MoveRight(); break;
                case 'H': b.MoveHome(); break;
                case 'E': b.MoveEnd(); break;
                case '+': b.Insert(op[1..].Replace("\\n", "\n")); break;
            }
        }
        Assert.Equal(text, b.Text);
        Assert.Equal(expectedCaret, b.Caret);
    }

    /// <summary>
    /// Stands in for the platform's text input and records when the field starts and stops it.
    /// </summary>
    private sealed class FakeTextInput : ITextInputHost
    {
        public List<string> Calls { get; } = new();

        public void StartTextInput(Rect screenArea) => Calls.Add("start");

        public void StopTextInput() => Calls.Add("stop");
    }

    [Fact]
    public void FieldTakesFocusTypingImeKeysPasteAndSubmit()
    {
        using var kit = new UiKit();
        var host = new FakeTextInput();
        kit.Ui.TextInput = host;
        kit.Ui.Clipboard.SetText("+86 10\n1234");
        Canvas c = kit.AddCanvas();
        InputField field = UiFactory.CreateInputField(c.gameObject, "name", "Name");
        field.transform.SetTopLeftRect(100, 100, 800, 120);
        field.characterLimit = 12;
        var changes = new List<string>();
        var ended = new List<string>();
        var submitted = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        field.onSubmit.AddListener(submitted.Add);
        // Sends press and release, then steps a frame, so the field has handled the key by the
        // time this returns.
        void Key(KeyCode k, KeyModifiers m = KeyModifiers.None)
        {
            kit.Host.Inject(new KeyEvent(true, k, m));
            kit.Host.Inject(new KeyEvent(false, k, m));
            kit.Host.Step();
        }

        kit.Host.Inject(new TextInputEvent("ignored")); // no focus yet
        kit.Click(UiKit.Centre(field.gameObject));
        Assert.True(field.isFocused);
        Assert.Equal(["start"], host.Calls);
        Assert.Equal("", field.text);

        kit.Host.Inject(new TextInputEvent("Zoë "));
        kit.Host.Inject(new TextEditingEvent("ni", 2, 0)); // an IME composing
        kit.Host.Step();
        // Composed text is shown in the label but isn't part of the value until it is committed.
        Assert.Equal("Zoë ni", field.textComponent!.text);
        Assert.Equal("Zoë ", field.text);
        kit.Host.Inject(new TextInputEvent("你"));
        kit.Host.Step();
        Assert.Equal("Zoë 你", field.text);
        Key(KeyCode.Backspace);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("oë ", field.text);
        Key(KeyCode.End);
        Key(KeyCode.V, KeyModifiers.Control); // pasted without the line break, cut to 12 characters
        // The three characters already there and the ten pasted ones make 13, so the final 4 is
        // lost.
        Assert.Equal("oë +86 101234"[..12], field.text);
        Assert.Equal(12, TextEditBuffer.CountCharacters(field.text));
        kit.Host.Inject(new TextInputEvent("more"));
        kit.Host.Step();
        Assert.Equal(12, TextEditBuffer.CountCharacters(field.text));

        Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal([field.text], submitted);
        Assert.Equal([field.text], ended);
        Assert.Equal(["start", "stop"], host.Calls);
        // Neither the composition nor the text refused at the limit appears here: only real
        // changes of the value notify.
        Assert.Equal(["Zoë ", "Zoë 你", "Zoë ", "oë ", field.text], changes);
        Assert.False(field.placeholder!.enabled);

        // Code changes notify; the quiet setter does not; a press elsewhere ends editing.
        field.text = "";
        Assert.True(field.placeholder.enabled);
        field.SetTextWithoutNotify("x");
        // The last entry is still the empty text from the assignment above, so setting "x" quietly
        // added nothing.
        Assert.Equal("", changes[^1]);
        kit.Click(UiKit.Centre(field.gameObject));
        Assert.True(field.isFocused);
        // In canvas units this is (1000, 1800), well outside the field, which ends at 900 across
        // and 220 down.
        kit.Click(new Vector2(500, 900));
        Assert.False(field.isFocused);
        Assert.Equal("x", ended[^1]);
    }

    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a-3", "-123")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(InputField.ContentType.PhoneNumber, "+1 (555) abc-01", "+1 (555) -01")]
    public void ContentTypesFilterWhatIsTyped(InputField.ContentType type, string typed, string expected)
    {
        using var kit = new UiKit();
        Canvas c = kit.AddCanvas();
        InputField field = UiFactory.CreateInputField(c.gameObject, "f");
        field.contentType = type;
        field.ActivateInputField();
        foreach (char ch in typed)
        {
            // One character at a time, as in typing, so each is judged against the text accepted
            // so far. That is why a minus passes at the start but not after digits, and a second
            // decimal point is dropped.
            field.OnTextInput(ch.ToString());
        }
        Assert.Equal(expected, field.text);
    }
}
