using Engine.UI;

public sealed class UpgradeScreenTests
{
    private readonly HeadlessHost _host = new(0.01f);

    [Fact]
    public void Debug_rects()
    {
        SceneManager.LoadScene(UpgradeScreenRoom.PerkSceneName);
        _host.RunSeconds(1f);
        var list = UISystem.GetDrawList();
        var s = string.Join("\n", list.commands.Where(c => c.kind == UIDrawKind.Text || c.color.a > 0.5f).Select(c => c.kind + " " + c.text + " " + c.color + " " + c.rect));
        Assert.Fail(s);
    }
}
