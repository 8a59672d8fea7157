/*
 * Drives a text field through a headless UI by queueing typed characters and stepping frames.
 * Field builds a clickable image with a child label, and each test then gives it focus by a tap or
 * by calling Focus. Value holds the text alone, while the label also shows a caret during focus.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

public sealed class TextFieldTests
{
    /// <summary>
    /// The image is centred on the point the click test taps; the default screen has one pixel per
    /// canvas unit.
    /// </summary>
    private static (UIFixture Ui, TextField Field, Text Label) Field(int maxLength = 8)
    {
        var ui = new UIFixture();
        var image = ui.AddImage("Field", center: new Vector2(540f, 960f), size: new Vector2(600f, 120f));
        image.PointerTarget = true;
        var label = ui.World.CreateObject("Label", image.SceneObject).AddComponent<Text>();
        var field = image.SceneObject.AddComponent<TextField>();
        field.Label = label;
        field.MaxLength = maxLength;
        return (ui, field, label);
    }

    [Fact]
    public void TypingGoesInOnlyOnceTheFieldIsClicked()
    {
        var (ui, field, label) = Field();
        ui.Host.Input.Type("Ada");
        ui.Host.Step();
        // Characters typed without focus are dropped, not saved up: the later result is "Ada", not
        // "AdaAda".
        Assert.Equal(string.Empty, field.Value);

        ui.Host.Tap(new Vector2(540f, 960f));
        ui.Host.Input.Type("Ada");
        ui.Host.Step();

        Assert.Equal("Ada", field.Value);
        Assert.Equal("Ada|", label.Content);
    }

    /// <summary>
    /// A backspace erases the character before it, so "Adx\bda" loses its x, and does nothing on
    /// empty text. Tab and bell are skipped, and input stops at eight characters.
    /// </summary>
    [Theory]
    [InlineData("Adx\bda", "Adda")]
    [InlineData("\b\bAb", "Ab")]
    [InlineData("0123456789", "01234567")]
    [InlineData("A\tB\u0007C", "ABC")]
    public void ErasingControlCharactersAndTheLengthLimit(string typed, string value)
    {
        var (ui, field, _) = Field();
        field.Focus();

        ui.Host.Input.Type(typed);
        ui.Host.Step();

        Assert.Equal(value, field.Value);
    }

    [Fact]
    public void EnterSubmitsTheTextAndGivesTheKeyboardBack()
    {
        var (ui, field, label) = Field();
        var submitted = new List<string>();
        var changes = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onValueChanged.AddListener(changes.Add);
        field.Value = "Bo";
        field.Focus();

        ui.Host.Input.Type("b\nignored");
        ui.Host.Step();
        ui.Host.Input.Type("x");
        ui.Host.Step();

        Assert.Equal(["Bob"], submitted);
        // Setting Value to "Bo" raised no change although the listener was attached; only the
        // typed "b" did. Text after the newline is dropped.
        Assert.Equal(["Bob"], changes);
        Assert.False(field.IsFocused);
        Assert.Equal("Bob", label.Content);
    }

    [Fact]
    public void AFrameWithoutTypingTypesNothingAgain()
    {
        var (ui, field, _) = Field();
        field.Focus();
        ui.Host.Input.Type("a");
        ui.Host.Step(3);

        Assert.Equal("a", field.Value);
    }
}
