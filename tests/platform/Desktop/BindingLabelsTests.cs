using Raylib_cs;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

/// <summary>The key names the prompts show: from the bindings, after the device used last.</summary>
public class BindingLabelsTests
{
    [Theory]
    // Polls (';' between them, tokens as the fake device reads them), then the names of Interact, Throw and Jump.
    [InlineData("", "E Q SPACE")]
    [InlineData("pad:RightFaceDown", "X RT A")]
    [InlineData("axis:LeftX=0.8", "X RT A")]
    [InlineData("axis:RightTrigger=0.5", "X RT A")]
    // A stick resting off centre, inside the usual dead zone, is no use of the pad.
    [InlineData("axis:LeftX=0.3", "E Q SPACE")]
    [InlineData("pad:RightFaceDown;^W", "E Q SPACE")]
    [InlineData("pad:RightFaceDown;mouse:Left", "E Q SPACE")]
    [InlineData("pad:RightFaceDown;wheel:1", "E Q SPACE")]
    // Nothing touched: the last device used stays.
    [InlineData("pad:Middle;", "X RT A")]
    public void The_names_follow_the_device_used_last(string polls, string expected)
    {
        var labels = new BindingLabels(InputBindings.CreateDefault());
        var device = new InputBindingsTests.FakeDevice();
        foreach (var poll in polls.Split(';'))
        {
            device.Set(poll);
            labels.Observe(device);
        }
        Assert.Equal(expected, $"{labels.Label("Interact")} {labels.Label("Throw")} {labels.Label("Jump")}");
    }

    [Fact]
    public void A_rebound_button_shows_its_new_input_and_a_name_asked_again_is_the_same_string()
    {
        var bindings = InputBindings.CreateDefault();
        var labels = new BindingLabels(bindings);
        var first = labels.Label("Interact");
        Assert.Same(first, labels.Label("Interact"));

        int i = bindings.Buttons.FindIndex(b => b.Button == "Interact");
        bindings.Buttons[i] = ButtonBinding.ForButton("Interact", DeviceInput.Key(KeyboardKey.F), DeviceInput.Pad(GamepadButton.RightFaceUp));
        Assert.Equal("F", labels.Label("Interact"));
        labels.PadLastUsed = true;
        Assert.Equal("Y", labels.Label("Interact"));

        // Bound to the mouse alone, the keyboard side names the mouse button; an unbound button keeps its own name.
        bindings.Buttons[i] = ButtonBinding.ForButton("Interact", DeviceInput.Mouse(MouseButton.Left));
        labels.PadLastUsed = false;
        Assert.Equal("LMB", labels.Label("Interact"));
        Assert.Equal("Crouch", labels.Label("Crouch"));
    }

    [Fact]
    public void Controls_without_labels_name_the_button_itself()
    {
        var controls = new VirtualControls();
        Assert.Equal("Interact", controls.Label("Interact"));
        controls.Labels = new BindingLabels(InputBindings.CreateDefault());
        Assert.Equal("E", controls.Label("Interact"));
    }
}
