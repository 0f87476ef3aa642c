/// <summary>
/// Lets the camera's follow along x reach both outer walls of a floor on any screen shape: each frame the rig's
/// follow limits become the floor's half width less half the width the view shows of the play plane (never below
/// 0). A wide view follows the hero a little, a 4:3 one further, and neither shows the empty air beyond the walls.
/// </summary>
public class FloorFraming : Behaviour
{
    /// <summary>How far either side of the floor's centre the view may reach (the building sets it inside its walls).</summary>
    public float halfWidth = 13f;
    public CameraFloorMovement? rig;
    public CameraManager? view;

    /// <summary>The follow limit for a view that shows <paramref name="viewHalfWidth"/> either side of its centre.</summary>
    public static float FollowLimit(float halfWidth, float viewHalfWidth) => Mathf.Max(0f, halfWidth - viewHalfWidth);

    protected override void LateUpdate()
    {
        if (rig == null || view == null) return;
        float viewHalf = (view.MaxX - view.MinX) * 0.5f;
        if (!(viewHalf > 0f)) return;
        float limit = FollowLimit(halfWidth, viewHalf);
        rig.MinHeroX = -limit;
        rig.MaxHeroX = limit;
    }
}
