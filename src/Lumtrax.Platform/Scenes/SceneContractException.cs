namespace Lumtrax.Platform.Scenes;

/// <summary>The scene lacks what its controller needs: a named object, enough components, a handler name.</summary>
public sealed class SceneContractException : Exception
{
    public SceneContractException(string message) : base(message) { }
    public SceneContractException() { }
    public SceneContractException(string message, Exception inner) : base(message, inner) { }
}
