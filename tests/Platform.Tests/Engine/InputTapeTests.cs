/*
 * Checks that a key press lives for one frame on an InputTape: Capture turns a frame's input into
 * a line of text, and Apply puts that line back onto another runtime's device.
 */
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Engine;

public class InputTapeTests
{
    [Fact]
    public void A_pressed_key_is_taped_for_its_own_frame_and_given_back_for_it_alone()
    {
        var recorded = new Runtime();
        var tape = new InputTape();
        recorded.Input.Device.KeyPressed = "G";
        string first = tape.Capture(recorded, 0.02f);
        recorded.Input.Device.KeyPressed = null;
        string second = tape.Capture(recorded, 0.02f);
        Assert.Contains("Dk=G", first);
        Assert.DoesNotContain("k=", second);

        var replayed = new Runtime();
        var back = new InputTape();
        back.Apply(replayed, first);
        Assert.Equal("G", replayed.Input.Device.KeyPressed);
        // The keyless line must clear the key, not leave G held from the line before.
        back.Apply(replayed, second);
        Assert.Null(replayed.Input.Device.KeyPressed);
    }

    /// <summary>
    /// An empty name, one with an escaped space and one starting with an escaped semicolon.
    /// </summary>
    [Theory]
    [InlineData("f dt=0.02 Dk=")]
    [InlineData("f dt=0.02 Dk=a%20b")]
    [InlineData("f dt=0.02 Vk=%3Bx")]
    public void A_key_token_that_is_no_key_name_is_refused(string line) =>
        Assert.Throws<FormatException>(() => new InputTape().Read(line));
}
