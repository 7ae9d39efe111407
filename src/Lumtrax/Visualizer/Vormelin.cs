using System.Numerics;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Visualizer;

/// <summary>The 3-D spectrum bars behind the board. At wake it reads its six stored settings, clones one bar
/// per value from its template and starts the beat; every frame the first half of the bars follows the bass
/// bins of the output mix and the second half the treble bins, the colour drifts through four colours, and the
/// camera may turn. The beat runs on real time, so the global pause freezes the bars but not the beat.
/// Main thread only.</summary>
public sealed class Vormelin : Behaviour
{
    public enum BarsForm { Line, Circle, ExpansibleCircle }

    public enum RhythmScale { x25, x50, Normal, x150, x200 }

    public const string BarTag = "SoundBar";
    public const string SourcesTag = "Audiosources";
    public const int FrameRateTarget = 60;

    // The spectrum's bins of the output mix.
    private const int Bins = AudioMixer.SpectrumSize / 2;

    /// <summary>Cloned once per bar; it must carry <see cref="BarTag"/>, so every clone does.</summary>
    public SceneObject? barTemplate;
    public AudioSource[] MyAudioSources = [];
    public SceneObject[] soundBars = [];
    public ParticleEmitter? rhythmParticleSystem;
    public bool cameraControl = true;
    public bool rotateCamera;
    public float velocity = 15;
    public float length = 25;
    public int barsQuantity = StoredSettings.DefaultSoundBarQty;
    public BarsForm form = BarsForm.Line;
    public bool rhythmParticles = true;
    public int amountToEmit = 100;
    public RhythmScale rhythmScale = RhythmScale.Normal;
    public float rhythmSensibility = 4;
    public float BPM = 88;
    public float offsetMS = 200;
    public float waitRhythm;
    public float bassSensibility = 40;
    public float bassHeight = 1.5f;
    public int bassHorizontalScale = 1;
    public int bassOffset;
    public float trebleSensibility = 80;
    public float trebleHeight = 1.35f;
    public int trebleHorizontalScale = 3;
    public int trebleOffset = 67;
    public float globalScale = 3;
    public float smoothVelocity = 10;
    public bool particles = true;
    public float minParticleSensibility = 1.5f;
    public bool changeColor = true;
    public Color color1 = new(1, 235 / 255f, 4 / 255f, 1);
    public Color color2 = new(0, 0, 1, 1);
    public Color color3 = new(1, 0, 0, 1);
    public Color color4 = new(1, 0.56f, 0, 1);
    public int posColor;
    public Color newColor;
    public float timeChange;
    public Vector3 previousScale, rightScale, leftScale;
    public bool ready;
    public float sca;
    public int halfBarsValue;

    private readonly float[] _spectrum = new float[Bins];
    // Each bar's drawing and particles, found once: the bars' subtrees never change, and a per-frame
    // search would allocate.
    private BoxMesh?[] _barMeshes = [];
    private ParticleEmitter?[] _barEmitters = [];
    private Camera3DView? _camera;
    // A real-time call that the called method books again (the beat step books the next beat) is carried
    // on by the routine that made it: a beat that runs for the life of the scene then makes no task, and
    // allocates nothing, per beat.
    private bool _inRealTimeCall;
    private string? _bookedName;
    private float _bookedDelay;

    public Vormelin() => Handler(nameof(RhythmParticles), RhythmParticles);

    /// <summary>The colour the bars show now.</summary>
    public Color BarColour => _barMeshes.Length > 0 && _barMeshes[0] is { } first ? first.Color : color1;

    /// <summary>The wake: runs when the scene is made, before its first frame.</summary>
    protected override void Start()
    {
        Engine.Clock.TargetFrameRate = FrameRateTarget;
        GetAndSetValues();
        rhythmParticleSystem = Owner.FindInHierarchy<ParticleEmitter>();
        if (barTemplate is null)
        {
            Enabled = false;
            return;
        }
        halfBarsValue = barsQuantity / 2;
        MyAudioSources = Scene.FindWithTag(SourcesTag).Select(o => o.Get<AudioSource>()).OfType<AudioSource>().ToArray();
        _camera = Scene.AllComponents<Camera3DView>().FirstOrDefault(c => c.IsActiveAndEnabled);
        CreateCubes();
    }

    /// <summary>Takes the six stored settings; when the bass gain or the bass height reads 0 (nothing stored
    /// yet, or a 0 applied), the defaults are used and written.</summary>
    public void GetAndSetValues()
    {
        var store = Engine.Preferences;
        if (store.GetInt(StoredSettings.BassSensibility) == 0 || store.GetFloat(StoredSettings.BassHeight) == 0)
        {
            globalScale = StoredSettings.DefaultGlobalScale;
            bassSensibility = StoredSettings.DefaultBassSensibility;
            bassHeight = StoredSettings.DefaultBassHeight;
            trebleSensibility = StoredSettings.DefaultTrebleSensibility;
            trebleHeight = StoredSettings.DefaultTrebleHeight;
            barsQuantity = StoredSettings.DefaultSoundBarQty;
            StoredSettings.WriteDefaults(store);
            return;
        }
        bassSensibility = store.GetInt(StoredSettings.BassSensibility);
        trebleSensibility = store.GetInt(StoredSettings.TrebleSensibility);
        bassHeight = store.GetFloat(StoredSettings.BassHeight);
        trebleHeight = store.GetFloat(StoredSettings.TrebleHeight);
        globalScale = store.GetFloat(StoredSettings.GlobalScale);
        // Kept to the slider's range: a larger count would read bins past the end of the spectrum.
        barsQuantity = StoredSettings.ClampBars(store.GetInt(StoredSettings.SoundBarQty, StoredSettings.DefaultSoundBarQty));
    }

    /// <summary>Builds N + 1 bars, lays them out and starts the beat, unless the twelfth pad source is
    /// already sounding.</summary>
    public void CreateCubes()
    {
        var template = barTemplate ?? throw new InvalidOperationException("The visualizer has no bar template.");
        var centre = Owner.Transform.Position;
        for (int i = 0; i <= barsQuantity; i++) Scene.Clone(template, centre, Quaternion.Identity, Owner);

        var tagged = Scene.FindWithTag(BarTag);
        if (tagged.Count == 0)
        {
            Engine.Log.Warning($"The tag \"{BarTag}\" must be defined and given to the bar template.");
            Enabled = false;
            return;
        }
        soundBars = tagged.ToArray();
        _barMeshes = soundBars.Select(b => b.FindInHierarchy<BoxMesh>()).ToArray();
        _barEmitters = soundBars.Select(b => b.FindInHierarchy<ParticleEmitter>()).ToArray();

        UpdateScript();

        waitRhythm = 1 / (BPM / 60);
        offsetMS = Math.Abs(offsetMS);
        if (!TwelfthSourcePlaying())
        {
            rhythmParticleSystem?.Play();
            InvokeRealTime(nameof(RhythmParticles), offsetMS / 1000);
        }
    }

    // A scene with fewer than twelve tagged sources has no twelfth one sounding.
    private bool TwelfthSourcePlaying() => MyAudioSources.Length > 11 && MyAudioSources[11].IsPlaying;

    /// <summary>Lays the bars out in the chosen form about the visualizer's position.</summary>
    public void UpdateScript()
    {
        ReturnScale();
        var c = Owner.Transform.Position;
        float l = length;
        int n = barsQuantity;
        int laid = Math.Min(form == BarsForm.Circle ? n + 1 : n, soundBars.Length);
        for (int i = 0; i < laid; i++)
        {
            var t = soundBars[i].Transform;
            if (form == BarsForm.Line)
            {
                t.Position = new Vector3(c.X - 5 * l + l / n * 10 * i, c.Y, c.Z);
                t.LocalRotation = Quaternion.Identity;
                continue;
            }
            float a = i * MathF.PI * 2 / n;
            var p = new Vector3(c.X - MathF.Cos(a) * l, c.Y, c.Z - MathF.Sin(a) * l);
            t.Position = p;
            float pitch = form == BarsForm.ExpansibleCircle ? -MathF.PI / 2 : 0;
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(FacingYaw(p, c), pitch, 0);
        }
    }

    // The turn about the up axis that points an object's forward (+z) from p at c.
    private static float FacingYaw(Vector3 p, Vector3 c) => MathF.Atan2(c.X - p.X, c.Z - p.Z);

    public void ReturnScale() => sca = rhythmScale switch
    {
        RhythmScale.x25 => 0.25f,
        RhythmScale.x50 => 0.5f,
        RhythmScale.x150 => 1.5f,
        RhythmScale.x200 => 2f,
        _ => 1f,
    };

    protected override void Update()
    {
        Engine.Audio.GetSpectrum(_spectrum);

        if (rhythmParticleSystem is { } beat)
        {
            if (!rhythmParticles) beat.Stop();
            else if (!beat.IsPlaying) beat.Play();
        }

        float dt = Engine.Clock.DeltaTime;
        float k = Math.Clamp(dt * 21.8f, 0, 1);
        float threshold = minParticleSensibility * Math.Clamp(Engine.Audio.MasterVolume, 0.01f, 1);
        float fall = Math.Clamp(dt * smoothVelocity, 0, 1);

        if (barsQuantity > 1)
        {
            int bass = Math.Min(barsQuantity / 2, soundBars.Length);
            for (int i = 0; i < bass; i++)
            {
                float v = _spectrum[bassOffset + bassHorizontalScale * i] * bassSensibility;
                if (v >= rhythmSensibility) ready = true;
                leftScale = MoveBar(i, v, bassHeight, k, fall, threshold);
            }
        }
        int treble = Math.Min(halfBarsValue, soundBars.Length - halfBarsValue);
        for (int i = 0; i < treble; i++)
        {
            float v = _spectrum[trebleOffset + trebleHorizontalScale * i] * trebleSensibility;
            rightScale = MoveBar(halfBarsValue + i, v, trebleHeight, k, fall, threshold);
        }

        if (changeColor)
        {
            timeChange -= dt;
            if (timeChange < 0)
            {
                timeChange = 3;
                posColor = posColor >= 3 ? 0 : posColor + 1;
            }
            ChangeColor();
        }

        if (cameraControl && rotateCamera) CameraMovement();
    }

    // A bar rises towards its target at once-per-frame rate k, or, when the target is not above it,
    // falls towards 0.1 at rate f and rests at 0.11.
    private Vector3 MoveBar(int bar, float v, float height, float k, float f, float threshold)
    {
        var t = soundBars[bar].Transform;
        previousScale = t.LocalScale;
        float y0 = previousScale.Y;
        float target;
        if (v >= threshold)
        {
            target = v * height * globalScale;
            if (particles) _barEmitters[bar]?.Play();
        }
        else
        {
            target = v * globalScale * 0.5f;
        }
        float y = y0 + (target - y0) * k;
        var scale = y > y0
            ? previousScale with { Y = y }
            : previousScale with { Y = y0 + (0.1f - y0) * f };
        if (scale.Y < 0.11f) scale = new Vector3(1, 0.11f, 1);
        t.LocalScale = scale;
        return scale;
    }

    /// <summary>Moves every bar's colour, its particles' and the beat's one step from bar 0's colour towards
    /// the colour being approached.</summary>
    public void ChangeColor()
    {
        if (_barMeshes.Length == 0 || _barMeshes[0] is not { } first) return;
        var c0 = first.Color;
        var target = posColor switch { 0 => color1, 1 => color2, 2 => color3, _ => color4 };
        float s = Math.Clamp(Engine.Clock.DeltaTime * 0.5f, 0, 1);
        newColor = new Color(
            c0.R + (target.R - c0.R) * s,
            c0.G + (target.G - c0.G) * s,
            c0.B + (target.B - c0.B) * s,
            c0.A + (target.A - c0.A) * s);
        for (int i = 0; i < _barMeshes.Length; i++)
        {
            if (_barMeshes[i] is { } mesh) mesh.Color = newColor;
            if (_barEmitters[i] is { } sparks) sparks.StartColor = newColor;
        }
        if (rhythmParticleSystem is { } beat) beat.StartColor = newColor;
    }

    /// <summary>Turns the main camera about the visualizer around the world's up axis.</summary>
    public void CameraMovement() =>
        _camera?.RotateAround(Owner.Transform.Position, Vector3.UnitY, -velocity * Engine.Clock.DeltaTime);

    /// <summary>The beat step: books the next one a beat period of real time ahead, then emits a burst if a
    /// bass value has reached the beat threshold since the last beat.</summary>
    public void RhythmParticles()
    {
        InvokeRealTime(nameof(RhythmParticles), waitRhythm);
        if (rhythmParticles && ready)
        {
            rhythmParticleSystem?.Emit(amountToEmit);
            ready = false;
        }
    }

    private void InvokeRealTime(string functionName, float delay)
    {
        if (_inRealTimeCall)
        {
            (_bookedName, _bookedDelay) = (functionName, delay);
            return;
        }
        StartCoroutine(InvokeRealTimeHelper(functionName, delay));
    }

    /// <summary>The routine that calls the named method after <paramref name="delay"/> real seconds, divided by
    /// the first pad source's pitch as it is when the wait begins and by the beat scale; and again, as often
    /// as the called method books itself once more.</summary>
    public IEnumerator<Wait> InvokeRealTimeHelper(string functionName, float delay)
    {
        while (true)
        {
            float pitch = MyAudioSources.Length > 0 ? MyAudioSources[0].Pitch : 1;
            yield return WaitForRealSeconds(delay / pitch / sca);
            _bookedName = null;
            _inRealTimeCall = true;
            try
            {
                SendMessage(functionName);
            }
            finally
            {
                _inRealTimeCall = false;
            }
            if (_bookedName is null) yield break;
            (functionName, delay) = (_bookedName, _bookedDelay);
        }
    }

    /// <summary>A wait of real seconds: it goes on under the global pause, so the beat does too.</summary>
    public static Wait WaitForRealSeconds(float seconds) => Wait.RealSeconds(seconds);
}
