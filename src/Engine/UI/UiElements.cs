namespace Driftwell.Engine;

/// <summary>Small shared helpers of the UI components.</summary>
internal static class UiElements
{
    /// <summary>The rect on the component's object, cached in <paramref name="cache"/> until it is destroyed.</summary>
    public static UiRect? RectOf(Component component, ref UiRect? cache)
    {
        if (cache is not null && !cache.IsDestroyPending) return cache;
        cache = component.GameObject.GetComponent<UiRect>();
        return cache;
    }

    public static float Clamp01OrZero(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
