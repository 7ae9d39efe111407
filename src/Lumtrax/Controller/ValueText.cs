namespace Lumtrax.Controller;

/// <summary>How one of the effects panel's value texts is written from its number. Listener and loader
/// write some controls' texts in different forms, so each row of the effects table names both.</summary>
internal sealed class ValueText
{
    private readonly Func<float, string> _write;

    private ValueText(Func<float, string> write, bool ofPadValue = false)
    {
        _write = write;
        OfPadValue = ofPadValue;
    }

    /// <summary>The loader writes this text from the pad's value as it found it, before the slider clamped
    /// or rounded it; every other text is written from the slider's value.</summary>
    public bool OfPadValue { get; }

    public string Write(float value) => _write(value);

    /// <summary>Plain integer of (int)v.</summary>
    public static readonly ValueText Integer = new(v => NumberText.Integer((int)v));

    /// <summary>Plain integer of (int)v / 10, integer division: a cut-off shows a tenth of its frequency.</summary>
    public static readonly ValueText IntegerTenth = new(v => NumberText.Integer((int)v / 10));

    /// <summary><see cref="IntegerTenth"/> of the pad's own value.</summary>
    public static readonly ValueText IntegerTenthOfPad = new(v => NumberText.Integer((int)v / 10), ofPadValue: true);

    /// <summary>Plain float: general form, at most 7 significant digits.</summary>
    public static readonly ValueText General = new(NumberText.General);

    /// <summary>v in a pattern of zeros such as "0", "0.0" or "0.00".</summary>
    public static ValueText Format(string pattern) => new(v => NumberText.Format(v, pattern));

    /// <summary>v / 10 as a float, in a pattern of zeros.</summary>
    public static ValueText TenthFormat(string pattern) => new(v => NumberText.Format(v / 10f, pattern));
}
