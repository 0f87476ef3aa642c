namespace Engine;

// The drawing model brings the same anchor for world text; when it lands in the engine this file goes and the
// interface uses that one (same members, same order).
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
