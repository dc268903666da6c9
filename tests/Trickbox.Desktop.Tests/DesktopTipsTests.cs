/*
 * Drives DesktopTips by hand: SceneStarted gets a scene name, its tip or null, and a Notices whose
 * text shows the outcome. Each test builds its own pair, so no tip counts as shown beforehand, and
 * the order of calls within a test matters.
 */
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

public sealed class DesktopTipsTests
{
    [Fact]
    public void A_scene_tip_shows_the_first_time_the_scene_opens_and_not_on_a_retry()
    {
        var tips = new DesktopTips();
        var notices = new Notices();
        var content = new ContentLibrary(ContentLibrary.FindRoot());
        var registry = Trickbox.Game.GameSetup.Registry();
        var tip = content.LoadScene("Level 26", registry).DesktopTip;
        Assert.Contains("Ctrl", tip);

        tips.SceneStarted("Level 26", tip, notices);
        Assert.Equal(tip, notices.Text);
        Assert.Equal(DesktopTips.Seconds, notices.Remaining);

        // Overwrites the tip, so that showing it again on the retry would replace this text and
        // fail the check.
        notices.Show("something else", 1);
        tips.SceneStarted("Level 26", tip, notices);
        Assert.Equal("something else", notices.Text);

        // A scene without a tip leaves the notices alone.
        tips.SceneStarted("Level 1", content.LoadScene("Level 1", registry).DesktopTip, notices);
        Assert.Equal("something else", notices.Text);
    }

    [Fact]
    public void A_tip_still_up_when_its_scene_ends_goes_with_it()
    {
        var tips = new DesktopTips();
        var notices = new Notices();
        tips.SceneStarted("Level 17", "spread with Ctrl", notices);
        // A null tip still has an effect: the text the previous call put up is cleared.
        tips.SceneStarted("Next Level", null, notices);
        Assert.Null(notices.Text);

        // Any other notice stays for its time.
        tips.SceneStarted("Level 19", "pin with a right-click", notices);
        // Takes the tip's place before its scene ends, so clearing without regard to whose text is
        // up would fail here.
        notices.Show("Your progress could not be saved just now.", 5);
        tips.SceneStarted("Next Level", null, notices);
        Assert.Equal("Your progress could not be saved just now.", notices.Text);
    }
}
