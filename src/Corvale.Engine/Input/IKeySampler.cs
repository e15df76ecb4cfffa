namespace Corvale.Engine.Input;

/// <summary>Where the press sampler reads the keys' state: the backend's keyboard, or a synthetic source in a test.</summary>
public interface IKeySampler
{
    bool IsKeyDown(KeyCode key);
}
