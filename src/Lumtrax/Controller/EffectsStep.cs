namespace Lumtrax.Controller;

/// <summary>One step of the effects panel's reset: a batch of controls, or one effect's switch.</summary>
internal sealed record EffectsStep(IReadOnlyList<EffectControl> Controls, EffectSwitch? Switch);
