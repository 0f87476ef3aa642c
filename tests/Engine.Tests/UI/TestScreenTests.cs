/*
 * Runs the whole UI test screen from end to end, with its own host and scripted input instead of
 * UIFixture. The input, screen size and font metrics are set on UISystem before the screen is
 * built, and every input is followed by a frame before its effect is checked.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class TestScreenTests
{
    [Fact]
    public void TheTestScreenIsNavigatedWithKeysAndClickedWithTheMouse()
    {
        var host = new HeadlessHost(1f / 60f);
        var input = new ScriptedUIInput();
        UISystem.input = input;
        UISystem.screenSize = new Vector2Int(1920, 1080);
        UISystem.fontMetrics = new FixedAdvanceFontMetrics();
        var screen = UITestScreen.Build();
        host.RunFrame();

        input.Tap(UIKey.Right); host.RunFrame();
        input.Tap(UIKey.Down); host.RunFrame();
        // Index 5 is reported as button 6, because the texts count from one.
        Assert.Same(screen.buttons[5].gameObject, screen.events.currentSelectedGameObject);
        input.Tap(UIKey.Return); host.RunFrame();
        Assert.Equal("Clicked button 6", screen.status.text);

        // the last button of the grid, by its drawn rectangle
        var corners = new Vector3[4];
        screen.buttons[11].rectTransform.GetWorldCorners(corners);
        input.mousePosition = new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
        input.Click();
        host.RunFrame();
        Assert.Equal("Clicked button 12", screen.status.text);

        // the selected button is drawn in the selected colour, under its label
        host.RunFrames(10);
        var cmds = UISystem.GetDrawList().commands;
        var face = cmds.Single(c => c.source == screen.buttons[11].targetGraphic);
        // face (0.25, 0.35, 0.6) tinted by the selected colour (1, 0.8, 0.2)
        Assert.Equal((0.25f, 0.28f, 0.12f), (MathF.Round(face.color.r, 3), MathF.Round(face.color.g, 3), MathF.Round(face.color.b, 3)));
        Assert.Contains(cmds, c => c.kind == UIDrawKind.Text && c.text == "Button 12");
    }
}
