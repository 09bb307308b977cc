namespace ShopYard.Engine.Input;

/// <summary>A backend that fills the input state at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
