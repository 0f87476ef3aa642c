namespace Engine.UI;

/// <summary>
/// A counter that moves whenever something the interface's tree of elements is made of may have changed: the
/// engine's tree changed (an object made, re-parented, moved among its siblings, destroyed, a component added or
/// removed), or an element (an object with a <see cref="RectTransform"/>) was switched on or off, or one of its
/// behaviours was. <see cref="UISystem"/> walks the tree again only when it moved.
/// </summary>
internal static class InterfaceTree
{
    internal static int version;

    internal static void Changed() => version++;
}
