namespace Engine.UI;

/// <summary>Something that sets rectangle sizes or positions in the layout step: width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
