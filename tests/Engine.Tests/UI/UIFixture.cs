/*
 * Sets up a small UI world that the tests drive one frame at a time, plus two recorders for what
 * happens in it. The constructor puts its scripted input, screen size and font metrics into
 * UISystem, which is shared, so a new fixture replaces those of the one before. ClickAt and Tap
 * queue input and run a single frame, so the caller can check the result straight away. EventProbe
 * logs the events sent to its object, and CapturingSinkScope holds the log output until it is
 * disposed.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh host with a screen canvas, an event system and scripted input; builders for elements.</summary>
public class UIFixture
{
    public readonly HeadlessHost host;
    public readonly ScriptedUIInput input = new();
    public readonly Canvas canvas;
    public readonly EventSystem events;
    public readonly StandaloneInputModule module;

    public UIFixture(int width = 1920, int height = 1080)
    {
        host = new HeadlessHost(1f / 60f);
        UISystem.screenSize = new Vector2Int(width, height);
        UISystem.input = input;
        UISystem.fontMetrics = new FixedAdvanceFontMetrics(0.5f, 1f);
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var es = new GameObject("EventSystem");
        events = es.AddComponent<EventSystem>();
        module = es.AddComponent<StandaloneInputModule>();
    }

    public RectTransform parentRect => canvas.rectTransform;

    /// <summary>An element with its anchors at one point of the parent: bottom-left of the screen by default.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        // Both anchors share one point, so the area between them is empty and sizeDelta is the
        // size itself. With the pivot also at zero, pos is the bottom-left corner: pos (100, 100)
        // and size (100, 50) cover x 100 to 200 and y 100 to 150.
        rt.anchorMin = rt.anchorMax = anchor ?? Vector2.zero;
        rt.pivot = pivot ?? Vector2.zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public RectTransform Rect(string name, Vector2 pos, Vector2 size) => Rect(name, canvas.transform, pos, size);

    public T Widget<T>(string name, Vector2 pos, Vector2 size, Transform? parent = null) where T : Component
    {
        var rt = Rect(name, parent ?? canvas.transform, pos, size);
        // A type that draws nothing itself, such as Button, gets an Image to be seen and hit by
        // the mouse. It is added first, so it is already there when T arrives. A Graphic does not
        // get a second one.
        if (!typeof(Graphic).IsAssignableFrom(typeof(T))) rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    public Button Button(string name, float x, float y, float w = 100, float h = 50, Transform? parent = null)
        => Widget<Button>(name, new Vector2(x, y), new Vector2(w, h), parent);

    /// <summary>Moves the mouse there and clicks (press and release within the next frame).</summary>
    public void ClickAt(float x, float y, PointerButton b = PointerButton.Left)
    {
        input.mousePosition = new Vector2(x, y);
        input.Click(b);
        host.RunFrame();
    }

    public void Tap(UIKey key)
    {
        input.Tap(key);
        host.RunFrame();
    }

    /// <summary>
    /// Null when nothing is selected, and also after the selected object has been destroyed and a
    /// frame has run.
    /// </summary>
    public GameObject? selected => events.currentSelectedGameObject;
}

/// <summary>Records every interface event an object receives.</summary>
public sealed class EventProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Entries are in order of arrival and are not cleared between steps. Tests compare the exact
    /// strings, so a change of wording here breaks them.
    /// </summary>
    public readonly List<string> log = new();
    public void OnPointerEnter(PointerEventData e) => log.Add("enter");
    public void OnPointerExit(PointerEventData e) => log.Add("exit");
    public void OnPointerDown(PointerEventData e) => log.Add("down " + e.button);
    public void OnPointerUp(PointerEventData e) => log.Add("up " + e.button);
    /// <summary>
    /// The only entry with a position, as in "click Right 150,160".
    /// </summary>
    public void OnPointerClick(PointerEventData e) => log.Add($"click {e.button} {e.position.x},{e.position.y}");
    public void OnSelect(BaseEventData e) => log.Add("select");
    public void OnDeselect(BaseEventData e) => log.Add("deselect");
    public void OnSubmit(BaseEventData e) => log.Add("submit");
    public void OnCancel(BaseEventData e) => log.Add("cancel");
}

/// <summary>Captures the log while alive.</summary>
public sealed class CapturingSinkScope : IDisposable
{
    private readonly CapturingLogSink _sink = new();
    /// <summary>
    /// Replaces the sink for all of Debug, so create the scope before the code whose errors are
    /// wanted.
    /// </summary>
    public CapturingSinkScope() => Debug.Sink = _sink;
    /// <summary>
    /// Evaluated afresh on each enumeration, so it also shows errors logged after it was first
    /// read.
    /// </summary>
    public IEnumerable<string> errors => _sink.Entries.Where(e => e.level == LogLevel.Error).Select(e => e.message);
    /// <summary>
    /// Goes through Debug.Reset; the scope keeps no record of the sink that was set before it.
    /// </summary>
    public void Dispose() => Debug.Reset();
}
