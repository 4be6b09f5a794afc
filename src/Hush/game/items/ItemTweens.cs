/*
 * Each extension hands Tween.To an owner component, a getter and a setter, so the animated value
 * is read from and written to the live component, and the caller gets the Tween back to chain an
 * ease or kill it early.
 */
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Items;

/// <summary>Tween shortcuts for gauges, colours and lights; each tween dies with its component.</summary>
public static class ItemTweens
{
    public static Tween TweenFill(this Image image, float end, float duration) =>
        Tween.To(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(graphic, () => graphic.Color, c => graphic.Color = c, end, duration);

    public static Tween TweenAlpha(this Graphic graphic, float end, float duration) =>
        Tween.To(graphic, () => graphic.Alpha, a => graphic.Alpha = a, end, duration);

    public static Tween TweenIntensity(this Light light, float end, float duration) =>
        Tween.To(light, () => light.intensity, v => light.intensity = v, end, duration);
}
