using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Recorder;

/// <summary>The recorder panel's waveform: the clip's values averaged into columns of a sixtieth of a second
/// (at most 10,000), painted as green bars on a grey picture 100 high, shown in the image of its own object;
/// it also gives the play head and the two crop marks their range for the clip. Driven only by calls.</summary>
public sealed class WaveFormDraw : Component
{
    public const int Height = 100;
    public const int MaxColumns = 10_000;

    public static readonly Color Background = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Bar = new(0f, 1f, 0f, 1f);

    /// <summary>Values per column.</summary>
    public int resolution = 60;
    public Color[]? blankColorArr;
    public float[]? waveForm;
    public float[]? samples;
    public Texture? texture;
    public Slider playbackSli = null!;
    public Slider rightcropSli = null!;
    public Slider leftcropSli = null!;

    private AudioSource Source => Owner.Require<AudioSource>();

    /// <summary>Builds the columns of <paramref name="myClip"/> and paints them; a null clip changes nothing.</summary>
    public void StartWaveFormGeneration(AudioClip? myClip)
    {
        if (myClip is null) return;
        resolution = 60;
        var source = Source;
        source.Clip = myClip;
        var clip = source.Clip!;
        // Below 60 Hz a column would hold no value; such clips are not the recorder's, but must not fail.
        resolution = Math.Max(1, clip.Frequency / resolution);
        int total = clip.Samples * clip.Channels;
        samples = new float[total];
        clip.GetData(samples, 0);
        if (total / resolution > MaxColumns - 1)
        {
            waveForm = new float[MaxColumns];
            resolution = total / MaxColumns;
        }
        else
        {
            waveForm = new float[total / resolution];
        }
        for (int i = 0; i < waveForm.Length; i++)
        {
            // Summed in order in single precision, as the picture has always been made.
            float sum = 0f;
            var column = samples.AsSpan(resolution * i, resolution);
            foreach (float v in column) sum += Math.Abs(v);
            waveForm[i] = sum / resolution;
        }
        Denerate();
    }

    /// <summary>Paints the columns and sets the sliders; before the first generation it does nothing.</summary>
    public void Denerate()
    {
        if (waveForm is null || Source.Clip is not { } clip) return;
        // A clip shorter than one column still gets a picture: one grey column.
        int width = Math.Max(1, waveForm.Length);
        blankColorArr = new Color[width * Height];
        Array.Fill(blankColorArr, Background);
        leftcropSli.Value = 0;
        playbackSli.Value = 0;
        texture = new Texture(width, Height);
        texture.SetPixels(blankColorArr);
        if (Owner.Get<TextureImage>() is { } image) image.Texture = texture;

        float total = clip.Samples * clip.Channels;
        SetMaximum(playbackSli, total);
        SetMaximum(rightcropSli, total);
        SetMaximum(leftcropSli, total);
        rightcropSli.Value = total;

        for (int i = 0; i < waveForm.Length - 1; i++)
        {
            if (clip.Channels == 1)
            {
                int h = (int)(waveForm[i] * 250f);
                DrawLine(texture, i, 50 + h, i, 50, Bar);
                DrawLine(texture, i, 50 - h, i, 50, Bar);
            }
            else if (clip.Channels == 2)
            {
                int h = (int)(waveForm[i] * 100f);
                // Consecutive columns alternate between the two halves, so each pair of pixel columns
                // carries an odd column's bar below and an even column's bar above.
                bool even = i % 2 == 0;
                int centre = even ? 75 : 25;
                int other = even ? i - 1 : i + 1;
                foreach (int x in (ReadOnlySpan<int>)[i, other])
                {
                    if (even)
                    {
                        DrawLine(texture, x, centre + h, x, centre, Bar);
                        DrawLine(texture, x, centre - h, x, centre, Bar);
                    }
                    else
                    {
                        DrawLine(texture, x, centre - h, x, centre, Bar);
                        DrawLine(texture, x, centre + h, x, centre, Bar);
                    }
                }
            }
        }
        texture.Apply();
    }

    private static void SetMaximum(Slider slider, float max) =>
        slider.Configure(slider.MinValue, Math.Max(slider.MinValue, max), slider.WholeNumbers, slider.Value);

    /// <summary>Bresenham from (x0, y0) towards (x1, y1); the end point itself is never set. Pixels outside
    /// the picture are dropped.</summary>
    private static void DrawLine(Texture tex, int x1, int y1, int x0, int y0, Color col)
    {
        int dy = y1 - y0, dx = x1 - x0;
        int stepy = dy < 0 ? -1 : 1, stepx = dx < 0 ? -1 : 1;
        dy = 2 * Math.Abs(dy);
        dx = 2 * Math.Abs(dx);
        Plot(tex, x0, y0, col);
        if (dx > dy)
        {
            int fraction = dy - dx / 2;
            while (Math.Abs(x0 - x1) > 1)
            {
                if (fraction >= 0)
                {
                    y0 += stepy;
                    fraction -= dx;
                }
                x0 += stepx;
                fraction += dy;
                Plot(tex, x0, y0, col);
            }
        }
        else
        {
            int fraction = dx - dy / 2;
            while (Math.Abs(y0 - y1) > 1)
            {
                if (fraction >= 0)
                {
                    x0 += stepx;
                    fraction -= dy;
                }
                y0 += stepy;
                fraction += dx;
                Plot(tex, x0, y0, col);
            }
        }
    }

    private static void Plot(Texture tex, int x, int y, Color col)
    {
        if ((uint)x < (uint)tex.Width && (uint)y < (uint)tex.Height) tex.SetPixel(x, y, col);
    }
}
