/// <summary>The scene's sender of level start, completion and failure.</summary>
public class GameController : SingletonBehaviour<GameController>
{
    public void OnLevelStart(string levelId)
    {
        Analytics.NewProgressionEvent(ProgressionStatus.Start, levelId);
        Debug.Log(levelId);
    }

    public void OnLevelFinished(string levelId, bool isCompleted) =>
        Analytics.NewProgressionEvent(isCompleted ? ProgressionStatus.Complete : ProgressionStatus.Fail, levelId);
}
