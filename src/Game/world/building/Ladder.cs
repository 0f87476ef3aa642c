/// <summary>A climbable ladder: its rungs (ordered from the bottom up), side rails and top platform.</summary>
public class Ladder : Behaviour
{
    public float height = 4f;
    public GameObject? platform;
    public Transform?[] sides = Array.Empty<Transform?>();
    public Transform?[] rungs = Array.Empty<Transform?>();

    public int MaxRungs => rungs.Length - 1;

    /// <summary>
    /// Upwards (yDirection > 0): the lowest rung above the position, or the top rung when none is above.
    /// Downwards: from the top down to rung 1, the first rung below the position, or 0 when none is.
    /// </summary>
    public int GetRungIndex(Vector3 position, int yDirection)
    {
        if (rungs.Length == 0) return 0;
        if (yDirection <= 0)
        {
            for (int i = rungs.Length - 1; i >= 1; i--)
                if (rungs[i] && rungs[i]!.position.y < position.y) return i;
            return 0;
        }
        for (int i = 0; i < rungs.Length; i++)
            if (rungs[i] && rungs[i]!.position.y > position.y) return i;
        return rungs.Length - 1;
    }

    public Transform? GetNextRungTransform(Vector3 position, int yDirection) =>
        rungs.Length == 0 ? null : rungs[GetRungIndex(position, yDirection < 1 ? 0 : 1)];

    /// <summary>The rung at the index, clamped to the ladder.</summary>
    public Transform? GetRung(int index) =>
        rungs.Length == 0 ? null : rungs[Mathf.Clamp(index, 0, rungs.Length - 1)];

    /// <summary>Copies every side and rung upwards numTimes, one ladder height apart, and raises the top platform.</summary>
    public void DuplicateUpwards(int numTimes)
    {
        var newSides = new List<Transform?>(sides);
        var newRungs = new List<Transform?>(rungs);
        for (int i = 1; i <= numTimes; i++)
        {
            foreach (var side in sides) newSides.Add(CopyUp(side, height * i));
            foreach (var rung in rungs) newRungs.Add(CopyUp(rung, height * i));
        }
        sides = newSides.ToArray();
        rungs = newRungs.ToArray();
        if (platform != null) platform.transform.position += Vector3.up * (height * numTimes);
    }

    private Transform? CopyUp(Transform? part, float up)
    {
        if (part == null) return null;
        var copy = Instantiate(part.gameObject, part.position + Vector3.up * up, part.rotation, transform);
        return copy.transform;
    }
}
