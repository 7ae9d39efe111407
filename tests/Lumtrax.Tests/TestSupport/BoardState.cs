using System.Globalization;
using System.Reflection;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.TestSupport;

/// <summary>Everything a board shows and holds, one line per fact: each object's shown flag and place, every
/// picture, light, text, slider and animator parameter, every audio source's state, the controller's flags,
/// counters and tables, and the pending tasks. Two boards played alike compare equal line for line.</summary>
internal static class BoardState
{
    public static List<string> Of(TestBoard board)
    {
        var lines = new List<string>();
        var objects = board.Host.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            string at = $"{i}:{obj.Name}";
            lines.Add($"{at} shown={obj.Shown}");
            foreach (var c in obj.Components)
            {
                string line = c switch
                {
                    LayoutRect r => $"rect {r.Position}",
                    Image img => $"image {img.Enabled} {img.Picture?.Name}",
                    TextLabel t => $"text {t.Enabled} \"{t.Text}\"",
                    Button b => $"button {b.Enabled} {b.Interactable}",
                    Slider s => $"slider {s.Enabled} {F(s.Value)}",
                    PanelAnimator a => "animator " + string.Join(' ', a.Parameters.Order(StringComparer.Ordinal).Select(p => $"{p}={a.GetBool(p)}")),
                    AudioSource s => $"source {s.IsPlaying} at {s.TimeSamples} clip {s.Clip?.Name}",
                    AudioFilter f => $"{f.GetType().Name} {f.Enabled}",
                    _ => "",
                };
                if (line.Length > 0) lines.Add($"{at} {line}");
            }
        }
        foreach (var field in typeof(SequencerEngineScript).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            if (Describe(field.GetValue(board.C)) is { } value) lines.Add($"controller {field.Name} = {value}");
        lines.Add($"pending tasks {board.Host.Scene.Tasks.PendingCount}");
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
            for (int k = 1; k <= SequencerEngineScript.StepCount; k++)
                if (board.PendingAt(pad, k) is > 0 and var n) lines.Add($"pad {pad} step {k} pending {n}");
        lines.Add($"time scale {F(board.Engine.Clock.TimeScale)}");
        return lines;
    }

    // Values only; references to scene objects and controls are described where they sit in the scene.
    private static string? Describe(object? value) => value switch
    {
        bool or int or string => Convert.ToString(value, CultureInfo.InvariantCulture),
        float f => F(f),
        bool[] a => string.Concat(a.Select(b => b ? '1' : '0')),
        int[] a => string.Join(',', a),
        float[] a => string.Join(',', a.Select(F)),
        bool[,] a => string.Concat(a.Cast<bool>().Select(b => b ? '1' : '0')),
        _ => null,
    };

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
