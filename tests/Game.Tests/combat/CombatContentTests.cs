/*
 * Checks the shipped combat data instead of a made-up scene: reflection walks the static
 * DamageData properties, and the enumeration assets are searched for missing or shared
 * identifiers. A second test shows that a cached kind is fetched anew after its asset is
 * destroyed.
 */
using System.Reflection;

public class CombatContentTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void EveryNamedDamageKindIsAnAssetAndEveryEnumerationValueHasItsOwnIdentifier()
    {
        var named = typeof(DamageData).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(DamageData)).ToList();
        Assert.Equal(94, named.Count);
        foreach (var p in named)
        {
            var kind = (DamageData)p.GetValue(null)!;
            // Spaces are dropped because a property name cannot hold them: "Punch Damage" would
            // match PunchDamage.
            Assert.Equal(p.Name, kind.name.Replace(" ", ""));
        }
        Assert.Equal(94, DamageData.AllDamageDatas.Length);

        // Distinct keeps a value listed under several types from looking like a repeated
        // identifier.
        var values = ScriptableEnum.GetAllTypes().SelectMany(ScriptableEnum.GetValues).Distinct().ToList();
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.False(string.IsNullOrEmpty(v.GUID), v.name + " has no identifier"));
        var repeated = values.GroupBy(v => v.GUID).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(repeated);
    }

    [Fact]
    public void ANamedKindIsLookedUpAgainOnceItsAssetIsDestroyed()
    {
        var punch = DamageData.PunchDamage;
        Assert.Same(punch, DamageData.PunchDamage);
        EngineObject.DestroyImmediate(punch);
        Resources.UnloadAll();
        ScriptableEnum.MarkAssetsForReload();
        var again = DamageData.PunchDamage;
        Assert.True(again != null);
        Assert.NotSame(punch, again);
    }
}
