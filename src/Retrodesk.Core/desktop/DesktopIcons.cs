using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>Shows the desktop's browser and game icons when the desktop opens.</summary>
public sealed class AreaDeTrabalhoIcons : Component
{
    /// <summary>The desktop icons; the first twelve are shown, later ones keep their own visibility.</summary>
    public List<Element?> IconsList = new();

    private const int Shown = 12;

    protected internal override void Load()
    {
        // A shorter list shows what it has; a missing entry is passed over rather than ending the step.
        int count = Math.Min(Shown, IconsList.Count);
        for (int i = 0; i < count; i++) IconsList[i]?.Show();
    }
}

/// <summary>Moves its element to the pointer, pivot first, each time a bound pointer event calls it.</summary>
public sealed class DragUI : Component
{
    public void moverUi()
    {
        var p = Input.PointerPosition;
        Element.Position = new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>Makes its element, the drawn mouse pointer, follow the pointer every frame.</summary>
public sealed class cursor : Component
{
    protected internal override void Frame()
    {
        var p = Input.PointerPosition;
        var current = Element.Position;
        if (current.X != p.X || current.Y != p.Y) Element.Position = new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>Shows or hides an element with a toggle button; the flag wins over anything else every frame.</summary>
public sealed class onOff : Component
{
    public bool ligado;
    public Element? Objeto;

    protected internal override void Frame() => Objeto?.SetActive(ligado);

    public void iniciarOnOff() => ligado = !ligado;
}
