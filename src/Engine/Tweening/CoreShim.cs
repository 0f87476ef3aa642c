// TEMPORARY: stands in for the engine core until it lands; deleted at the merge.
namespace Engine
{
    public class EngineObject
    {
        public bool destroyed;
        public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    }

    public static class Debug
    {
        public static readonly List<string> lines = new();
        public static void LogWarning(object msg) => lines.Add("W " + msg);
        public static void LogException(Exception e) => lines.Add("E " + e.Message);
    }
}
