/// <summary>A menu element that answers each co-op player's cursor on its own.</summary>
public interface IMultiplePlayerCursorHandler
{
    void OnSelect(int playerNumber);
    void OnDeselect(int playerNumber);
    void OnClick(int playerNumber);
}
