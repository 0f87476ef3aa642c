using Engine.UI;

/// <summary>
/// The settings page's victory-message field: Escape leaves the field keeping what was typed (the page then moves
/// the selection up), rather than throwing the edit away.
/// </summary>
public class VictoryMessageField : InputField
{
    public override void OnUpdateSelected(BaseEventData eventData)
    {
        var input = eventData.currentInputModule?.input ?? UISystem.polledInput;
        if (isFocused && input.GetKeyDown(UIKey.Escape))
        {
            DeactivateInputField();
            eventData.Use();
            return;
        }
        base.OnUpdateSelected(eventData);
    }
}
