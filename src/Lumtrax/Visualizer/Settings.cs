using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Visualizer;

/// <summary>The settings menu's panel: six sliders with their value texts for the visualizer's stored
/// settings. Edits stay on the panel until applied; apply and reset write the store at once and reload the
/// scene 0.1 s of game time later, since the visualizer reads its settings only when the scene starts.</summary>
public sealed class Settings : Behaviour
{
    /// <summary>The maker's web site, the one place its address is kept.</summary>
    public const string Site = "https://lumtrax.example";
    public const string PrivacyPath = "/privacy.html";

    /// <summary>The app's one scene, which a reload builds again.</summary>
    public const int SceneToReload = 0;

    public const float ReloadDelay = 0.1f;

    public Slider BassSensibilitySlider = null!, TrebleSensibilitySlider = null!, BassHeightSlider = null!,
        TrebleHeightSlider = null!, GlobalScaleSlider = null!, SoundBarsSlider = null!;

    public TextLabel BassSensibilitySliderTv = null!, TrebleSensibilitySliderTv = null!, BassHeightSliderTv = null!,
        TrebleHeightSliderTv = null!, GlobalScaleSliderTv = null!, SoundBarsSliderTv = null!;

    public int BassSensibility, TrebleSensibility, SoundBarQty;
    public float BassHeight, TrebleHeight, GlobalScale;

    public Settings()
    {
        Handler(nameof(ApplyNewValues), ApplyNewValues);
        Handler(nameof(Reset), Reset);
        Handler(nameof(PrivacyPolicyLink), PrivacyPolicyLink);
    }

    protected override void Start()
    {
        (BassSensibilitySlider, BassSensibilitySliderTv) = Controls(nameof(BassSensibilitySlider));
        (TrebleSensibilitySlider, TrebleSensibilitySliderTv) = Controls(nameof(TrebleSensibilitySlider));
        (BassHeightSlider, BassHeightSliderTv) = Controls(nameof(BassHeightSlider));
        (TrebleHeightSlider, TrebleHeightSliderTv) = Controls(nameof(TrebleHeightSlider));
        (GlobalScaleSlider, GlobalScaleSliderTv) = Controls(nameof(GlobalScaleSlider));
        (SoundBarsSlider, SoundBarsSliderTv) = Controls(nameof(SoundBarsSlider));
        SliderListeners();
        GetAndSetValues();
    }

    private (Slider, TextLabel) Controls(string sliderName) =>
        (Scene.FindRequired(sliderName).Require<Slider>(), Scene.FindRequired(sliderName + "Tv").Require<TextLabel>());

    // Each listener reads its slider's own value, not the one the event passes.
    private void SliderListeners()
    {
        BassSensibilitySlider.OnValueChanged.AddListener(_ => TakeBassSensibility());
        TrebleSensibilitySlider.OnValueChanged.AddListener(_ => TakeTrebleSensibility());
        BassHeightSlider.OnValueChanged.AddListener(_ => TakeBassHeight());
        TrebleHeightSlider.OnValueChanged.AddListener(_ => TakeTrebleHeight());
        GlobalScaleSlider.OnValueChanged.AddListener(_ => TakeGlobalScale());
        SoundBarsSlider.OnValueChanged.AddListener(_ => TakeSoundBarQty());
    }

    private void TakeBassSensibility() => BassSensibility = Whole(BassSensibilitySlider, BassSensibilitySliderTv);
    private void TakeTrebleSensibility() => TrebleSensibility = Whole(TrebleSensibilitySlider, TrebleSensibilitySliderTv);
    private void TakeBassHeight() => BassHeight = Tenths(BassHeightSlider, BassHeightSliderTv);
    private void TakeTrebleHeight() => TrebleHeight = Tenths(TrebleHeightSlider, TrebleHeightSliderTv);
    private void TakeGlobalScale() => GlobalScale = Tenths(GlobalScaleSlider, GlobalScaleSliderTv);

    // The visualizer lays its bars out in two equal halves: an odd count goes up to the next even one,
    // and the text shows what is stored even while the slider stands on the odd value.
    private void TakeSoundBarQty()
    {
        int n = (int)SoundBarsSlider.Value;
        SoundBarQty = n + (n & 1);
        SoundBarsSliderTv.Text = NumberText.Integer(SoundBarQty);
    }

    private static int Whole(Slider slider, TextLabel text)
    {
        int value = (int)slider.Value;
        text.Text = NumberText.Integer(value);
        return value;
    }

    private static float Tenths(Slider slider, TextLabel text)
    {
        text.Text = NumberText.Format(slider.Value, "0.0");
        return slider.Value;
    }

    /// <summary>Loads the stored values onto the sliders and texts.</summary>
    public void GetAndSetValues()
    {
        var store = Engine.Preferences;
        BassSensibility = store.GetInt(StoredSettings.BassSensibility);
        TrebleSensibility = store.GetInt(StoredSettings.TrebleSensibility);
        BassHeight = store.GetFloat(StoredSettings.BassHeight);
        TrebleHeight = store.GetFloat(StoredSettings.TrebleHeight);
        GlobalScale = store.GetFloat(StoredSettings.GlobalScale);
        SoundBarQty = store.GetInt(StoredSettings.SoundBarQty, StoredSettings.DefaultSoundBarQty);

        // A listener runs only when its slider's value changes. Each value is taken back from its slider
        // either way, so a stored value out of range (or an odd bar count) shows and is applied as the
        // slider holds it even when the slider already stood there.
        Load(BassSensibilitySlider, BassSensibility, TakeBassSensibility);
        Load(TrebleSensibilitySlider, TrebleSensibility, TakeTrebleSensibility);
        Load(BassHeightSlider, BassHeight, TakeBassHeight);
        Load(TrebleHeightSlider, TrebleHeight, TakeTrebleHeight);
        Load(GlobalScaleSlider, GlobalScale, TakeGlobalScale);
        Load(SoundBarsSlider, SoundBarQty, TakeSoundBarQty);
    }

    private static void Load(Slider slider, float value, Action take)
    {
        slider.Value = value;
        take();
    }

    public void ApplyNewValues()
    {
        var store = Engine.Preferences;
        store.SetInt(StoredSettings.SoundBarQty, SoundBarQty);
        store.SetInt(StoredSettings.BassSensibility, BassSensibility);
        store.SetInt(StoredSettings.TrebleSensibility, TrebleSensibility);
        store.SetFloat(StoredSettings.BassHeight, BassHeight);
        store.SetFloat(StoredSettings.TrebleHeight, TrebleHeight);
        store.SetFloat(StoredSettings.GlobalScale, GlobalScale);
        StartCoroutine(ReloadScene(ReloadDelay));
    }

    /// <summary>Stores the six defaults and reloads; the sliders stay where they are until the reload
    /// builds the panel again.</summary>
    public void Reset()
    {
        GlobalScale = StoredSettings.DefaultGlobalScale;
        BassSensibility = StoredSettings.DefaultBassSensibility;
        TrebleSensibility = StoredSettings.DefaultTrebleSensibility;
        BassHeight = StoredSettings.DefaultBassHeight;
        TrebleHeight = StoredSettings.DefaultTrebleHeight;
        SoundBarQty = StoredSettings.DefaultSoundBarQty;
        StoredSettings.WriteDefaults(Engine.Preferences);
        StartCoroutine(ReloadScene(ReloadDelay));
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, so it stands still under the global
    /// pause, then builds the scene again.</summary>
    public IEnumerator<Wait> ReloadScene(float time)
    {
        yield return Wait.Seconds(time);
        BeforeSceneReload();
        Engine.LoadScene(SceneToReload);
    }

    /// <summary>The one place for what must be done before the scene is thrown away: anything held only
    /// in memory is written out here.</summary>
    private void BeforeSceneReload() => Engine.Preferences.Flush();

    public void PrivacyPolicyLink() => Engine.Urls.Open(Site + PrivacyPath);
}
