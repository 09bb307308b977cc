namespace ShopYard.Gameplay;

/// <summary>
/// Development builds, F3: the last frames' times as a bar graph against the 60-frames-a-second budget, where the
/// last frame's time went (update, physics, draw, UI), its draw calls, live scene objects, running tweens and the
/// bytes it allocated. Reads the world's frame figures and allocates nothing while shown, so its own figures stay honest.
/// </summary>
public class PerformanceOverlay : Behaviour
{
    public const int FrameHistory = 240;
    public const float BudgetMilliseconds = 1000f / 60f;
    public const Key ToggleKey = Key.F3;

    public SceneObject? panel;
    public Graph? frameGraph;
    public Text? frameText;
    public Text? updateText;
    public Text? physicsText;
    public Text? drawText;
    public Text? uiText;
    public Text? drawCallsText;
    public Text? uiCommandsText;
    public Text? objectsText;
    public Text? tweensText;
    public Text? allocatedText;

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void Start()
    {
        if (!Build.IsDevelopment)
        {
            SceneObject.SetActive(false);
            return;
        }
        NumberTexts.Prepare();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
        if (IsShown) Refresh(SceneObject.World.LastFrameStats);
    }

    public void Toggle()
    {
        if (panel == null) return;
        bool show = !panel.ActiveSelf;
        // A fresh graph: the frames while it was hidden are not shown as if they had just passed.
        if (show) frameGraph?.Clear();
        panel.SetActive(show);
    }

    void Refresh(in FrameStats s)
    {
        float frameMs = FrameStats.Milliseconds(s.FrameTicks);
        if (s.FrameTicks > 0) frameGraph?.Push(frameMs);
        Set(frameText, NumberTexts.Milliseconds(frameMs));
        Set(updateText, NumberTexts.Milliseconds(FrameStats.Milliseconds(s.UpdateTicks)));
        Set(physicsText, NumberTexts.Milliseconds(FrameStats.Milliseconds(s.PhysicsTicks)));
        Set(drawText, NumberTexts.Milliseconds(FrameStats.Milliseconds(s.DrawTicks)));
        Set(uiText, NumberTexts.Milliseconds(FrameStats.Milliseconds(s.UiTicks)));
        Set(drawCallsText, NumberTexts.Count(s.DrawCalls));
        Set(uiCommandsText, NumberTexts.Count(s.UiCommands));
        Set(objectsText, NumberTexts.Count(s.SceneObjects));
        Set(tweensText, NumberTexts.Count(s.RunningTweens));
        Set(allocatedText, NumberTexts.Count(s.AllocatedBytes));
    }

    static void Set(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }
}
