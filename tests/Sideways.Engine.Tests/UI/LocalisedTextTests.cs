using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.UI;

/// <summary>Labels show what the localiser makes of their source, ask it again only when the source or the language changes, and keep the source.</summary>
public class LocalisedTextTests
{
    // A two-word dictionary standing in for a game's table.
    sealed class Words : ITextLocaliser
    {
        public bool hebrew;
        public int asked, version;
        public int Version => version;

        public string Localise(string source, bool lookUp, out bool rightToLeft)
        {
            // Counting calls lets the test tell a cached result from a fresh lookup.
            asked++;
            rightToLeft = hebrew && lookUp && source == "PEACE";
            return rightToLeft ? "שלום" : source;
        }
    }


    [Fact]
    public void A_label_follows_the_language_without_asking_every_frame()
    {
        using var host = new HeadlessHost(1280, 720);
        var words = new Words();
        UiText.Localiser = words;
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Text("Label", canvas.transform, "PEACE", 30, TextAnchor.MiddleLeft);
        var key = Ui.Text("Key", canvas.transform, "PEACE", 30, TextAnchor.MiddleLeft);
        key.localise = false;
        host.Step();
        Assert.Equal("PEACE", label.GetLines()[0]);
        // The count is taken after the first step has resolved both labels, so five idle frames
        // must add nothing to it.
        int asked = words.asked;
        host.Step(5);
        Assert.Equal(asked, words.asked);

        words.hebrew = true;
        words.version++;
        host.Step();
        Assert.Equal("שלום", label.GetLines()[0]);
        Assert.Equal(TextAnchor.MiddleRight, label.displayAlignment);
        Assert.Equal("PEACE", label.text);
        Assert.Equal("PEACE", key.GetLines()[0]);
        // GetLines gives the word in reading order, while the draw command carries its letters
        // reversed, ready to be laid out from left to right.
        var drawn = UiRenderList.Commands.FindAll(c => c.kind == UiCommandKind.Text).Select(c => c.text).ToList();
        Assert.Contains("םולש", drawn); // drawn right to left

        words.hebrew = false;
        words.version++;
        host.Step();
        Assert.Equal("PEACE", label.GetLines()[0]);
        Assert.Equal(TextAnchor.MiddleLeft, label.displayAlignment);
        // The localiser is static and would outlive this host, so it is taken out again at the
        // end.
        UiText.Localiser = null;
    }

    [Fact]
    public void A_reset_runtime_has_no_localiser()
    {
        UiText.Localiser = new Words();
        Runtime.Reset();
        Assert.Null(UiText.Localiser);
        Assert.Equal("PEACE", UiText.Resolve("PEACE", true, out bool rtl));
        Assert.False(rtl);
    }

}
