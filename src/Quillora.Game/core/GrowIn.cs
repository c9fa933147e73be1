using System.Collections;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.Tweens;

namespace Quillora.Game.Core;

/// <summary>Parts of a popup or screen that appear by growing from their layout scale to full size.</summary>
public static class GrowIn
{
    /// <summary>Shows each part and grows it to scale 1 over <paramref name="seconds"/>; missing parts are skipped.</summary>
    public static void Now(float seconds, params GameObject?[] parts)
    {
        foreach (var part in parts)
        {
            if (part == null) continue;
            part.SetActive(true);
            part.TweenScale(1f, seconds);
        }
    }

    /// <summary>
    /// A routine growing each group in turn, <paramref name="stepSeconds"/> apart (the parts of one
    /// group together), each over <paramref name="growSeconds"/>.
    /// </summary>
    public static IEnumerator OneAfterAnother(float growSeconds, float stepSeconds, params GameObject?[][] groups)
    {
        for (var i = 0; i < groups.Length; i++)
        {
            if (i > 0) yield return new WaitForSeconds(stepSeconds);
            Now(growSeconds, groups[i]);
        }
    }
}
