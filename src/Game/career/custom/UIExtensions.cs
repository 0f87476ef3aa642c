using Engine.UI;

/// <summary>Small helpers for the interface's controls.</summary>
public static class UIExtensions
{
    /// <summary>Gives the button these four navigation targets (none allowed), keeping its mode and wrap-around.</summary>
    public static void SetExplicitNavigation(Selectable button, Selectable? selectOnUp, Selectable? selectOnDown, Selectable? selectOnLeft, Selectable? selectOnRight)
    {
        var nav = button.navigation;
        nav.selectOnUp = selectOnUp;
        nav.selectOnDown = selectOnDown;
        nav.selectOnLeft = selectOnLeft;
        nav.selectOnRight = selectOnRight;
        button.navigation = nav;
    }
}

/// <summary>The icon of one spawn location on the floor builder's wave cards.</summary>
[Serializable]
public class SpawnLocationTypeSpritePair
{
    public SpawnLocationType spawnLocationType;
    public Sprite? sprite;
}
