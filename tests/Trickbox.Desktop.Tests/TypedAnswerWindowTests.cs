namespace Trickbox.Desktop.Tests;

/// <summary>"Level 6" answered on the real keyboard in the real window, as a player would type it.</summary>
public sealed class TypedAnswerWindowTests
{
    [WindowFact]
    public void Typing_on_the_keyboard_goes_into_the_field_at_once_and_enter_answers_level_6()
    {
        WindowTests.InLevel("Level 6", (display, game, screen) =>
        {
            // No click on the field first: the keys go into it from the start.
            display.Run("xdotool", "type", "--delay", "40", "Pythagoras");
            Thread.Sleep(200);
            WindowTests.Click(display, screen(WindowTests.Where("Level 6", "submitButton")));
            Thread.Sleep(400);
            Assert.DoesNotContain(game.Output, l => l.StartsWith("store ", StringComparison.Ordinal));

            display.Run("xdotool", "key", "--delay", "40", "BackSpace", "BackSpace");
            display.Run("xdotool", "type", "--delay", "40", "ean theorem");
            display.Run("xdotool", "key", "Return");
            game.WaitFor("store lastLevel = 6");
            game.WaitFor("scene Next Level");
        });
    }
}
