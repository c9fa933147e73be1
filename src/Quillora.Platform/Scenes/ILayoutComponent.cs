namespace Quillora.Platform.Scenes;

/// <summary>A component that places its children; the frame loop runs it after the tweens, parents first.</summary>
public interface ILayoutComponent
{
    void ArrangeChildren();
}
