/// <summary>Ended damage numbers and hit crescents are shown again by later hits, set up as if new.</summary>
public class EffectPoolTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CombatFixture _fx = new(withEffects: true);
    private EffectsController Fx => _fx.effects!;

    /// <summary>
    /// A crescent is recognised by the name of the object that holds its renderer. One that has
    /// ended drops out of the result although its object is kept, which is what lets these tests
    /// tell an ended crescent from a reused one.
    /// </summary>
    private static GameObject[] ShownCrescents() =>
        EngineObject.FindObjectsOfType<MeshRenderer>().Select(r => r.gameObject).Where(g => g.name.StartsWith("Damage Crescent")).ToArray();

    [Fact]
    public void ANumberMadeAfterAnEndedOneReusesItWithItsOwnTextColourAndFullLife()
    {
        Fx.MakeDamageNumber(-4, new Vector3(1f, 2f, 0f), Color.green);
        var first = Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>());
        // A negative amount is healing and lives 1 s, so 1.1 s takes the first number past its
        // end.
        _host.RunSeconds(1.1f);
        Assert.Empty(EngineObject.FindObjectsOfType<DamageNumber>());

        Fx.MakeDamageNumber(12, new Vector3(-3f, 5f, 0f), Color.red);
        var second = Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>());
        // The second call differs from the first in text, colour, life and place, so anything left
        // over from the green "+4" fails one of the checks below.
        Assert.Same(first, second);
        Assert.Equal("12", second.text!.text);
        Assert.Equal(Color.red, second.text.color);
        Assert.Equal(1.66f, second.Life, 4);
        Assert.False(second.HasEnded);
        Assert.Equal(new Vector3(-3f, 5f, 0f), second.transform.position);

        // it rises from its own place and stays its whole life
        _host.RunSeconds(1.5f);
        // 1.5 s is still inside the life of 1.66 s, and the height has gone from 5 to 5.6.
        Assert.Same(second, Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>()));
        Assert.Equal(5f + 0.4f * 1.5f, second.transform.position.y, 2);
        Assert.Equal(-3f, second.transform.position.x, 4);
        // The total is now 1.7 s, just past 1.66 s.
        _host.RunSeconds(0.2f);
        Assert.Empty(EngineObject.FindObjectsOfType<DamageNumber>());
    }

    [Fact]
    public void NumbersShownTogetherAreSeparateObjects()
    {
        Fx.MakeDamageNumber(3, Vector3.zero, Color.white);
        // Half a second leaves the first number alive, so its object must not be handed to the
        // second.
        _host.RunSeconds(0.5f);
        Fx.MakeDamageNumber(5, Vector3.zero, Color.white);
        var numbers = EngineObject.FindObjectsOfType<DamageNumber>();
        Assert.Equal(2, numbers.Length);
        Assert.Equal(new[] { "3", "5" }, numbers.Select(n => n.text!.text).OrderBy(t => t));
    }

    [Fact]
    public void ACrescentReusedForAnotherFactionTakesItsOwnPlaceTurnAndLook()
    {
        Fx.MakeBlood(Vector3.zero, Vector3.right, 4, FactionType.Hero);
        var first = Assert.Single(ShownCrescents());
        Assert.Same(Fx._heroCresentMaterial, first.GetComponentInChildren<Renderer>()!.sharedMaterial);
        _host.RunSeconds(0.1f);
        Assert.Single(ShownCrescents());
        // The crescent is still there at 0.1 s and gone by 0.3 s.
        _host.RunSeconds(0.2f);
        Assert.Empty(ShownCrescents());

        // The direction has length 3, so the facing must depend on where it points and not on its
        // length.
        Fx.MakeBlood(new Vector3(2f, 1f, 0f), Vector3.up * 3f, 4, FactionType.Enemy);
        var second = Assert.Single(ShownCrescents());
        Assert.Same(first, second);
        Assert.Equal(new Vector3(2f, 1f, 0f), second.transform.position);
        Assert.True(Vector3.Angle(second.transform.forward, Vector3.up) < 0.5f, $"facing {second.transform.forward}");
        var template = Fx._damageCrescent!;
        // The hero hit swapped the material, so reuse for an enemy must put the template's own
        // back.
        Assert.Same(template.GetComponentInChildren<Renderer>(true)!.sharedMaterial, second.GetComponentInChildren<Renderer>()!.sharedMaterial);
        Assert.Equal(template.transform.localScale, second.transform.localScale);
    }
}
