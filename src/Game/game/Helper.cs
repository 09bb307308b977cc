using System.Collections;
using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>Small utilities shared by the components. Holds no state.</summary>
public static class Helper
{
    /// <summary>A routine that waits <paramref name="seconds"/> of game time and then calls back once. Start it on the calling component; it dies with that component's object.</summary>
    public static IEnumerator DelayCoroutine(float seconds, Action callback)
    {
        yield return WaitForSeconds.Of(seconds);
        callback();
    }

    /// <summary>Ends every tween, clears the tween system and loads the active scene again.</summary>
    public static void Reload()
    {
        Tweens.KillAll();
        Tweens.Clear();
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    /// <summary>One line of the values joined with ", "; development builds only.</summary>
    public static void Log(params object?[] values)
    {
        if (!Build.IsDevelopment) return;
        Engine.Core.Log.Info(string.Join(", ", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture))));
    }

    public static string ToSiSuffixedString(decimal value)
    {
        var c = CultureInfo.InvariantCulture;
        if (value < 0) return "-" + ToSiSuffixedString(-value);
        if (value < 1000m) return value.ToString(c);
        if (value < 1000000m) return string.Format(c, "{0:F1}K", value / 1000m);
        if (value < 1000000000m) return string.Format(c, "{0:F1}M", value / 1000000m);
        if (value < 1000000000000m) return string.Format(c, "{0:F1}G", value / 1000000000m);
        if (value < 1000000000000000m) return string.Format(c, "{0:F1}T", value / 1000000000000m);
        return "undefined";
    }

    /// <summary>The nearest component of type <typeparamref name="T"/> on the object itself or up its parents.</summary>
    public static T? FindLowestAncestor<T>(Transform transform) where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>An exponential approach from <paramref name="from"/> to <paramref name="to"/>: every <paramref name="baseTime"/> the remaining distance shrinks by 1 − coefficient.</summary>
    public static float Gradually(float time, float coefficient, float baseTime, float from, float to)
    {
        float c = Math.Clamp(coefficient, 0f, 1f);
        float t = Math.Clamp(MathF.Pow(1f - c, time / baseTime), 0f, 1f);
        return to + (from - to) * t;
    }

    /// <summary>Switches off the renderer of the container and of everything below it; the objects stay active.</summary>
    public static void DisableAllRenderersInsideOf(Transform containerTransform)
    {
        var renderer = containerTransform.SceneObject.GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
        for (int i = 0; i < containerTransform.ChildCount; i++) DisableAllRenderersInsideOf(containerTransform.GetChild(i));
    }
}
