using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// Which of the seven pictures the viewer shows. The picture buttons add their number, next and previous add and
/// take one, exit sets 0; once per frame the picture is shown and the number brought one step back into 1 to 7.
/// </summary>
public sealed class getimage : Component
{
    private ImageElement? pic;
    public int picture { get; private set; }
    public Picture? img1;
    public Picture? img2;
    public Picture? img3;
    public Picture? img4;
    public Picture? img5;
    public Picture? img6;
    public Picture? img7;

    protected internal override void Load() => pic = Element as ImageElement;

    public void SetImg1() => picture += 1;
    public void SetImg2() => picture += 2;
    public void SetImg3() => picture += 3;
    public void SetImg4() => picture += 4;
    public void SetImg5() => picture += 5;
    public void SetImg6() => picture += 6;
    public void SetImg7() => picture += 7;
    public void nextPic() => picture += 1;
    public void anteriorPic() => picture -= 1;
    public void exit() => picture = 0;

    protected internal override void Frame()
    {
        if (pic != null && picture >= 1 && picture <= 7)
        {
            var shown = picture switch { 1 => img1, 2 => img2, 3 => img3, 4 => img4, 5 => img5, 6 => img6, _ => img7 };
            if (shown != null) pic.Picture = shown;
        }
        if (picture > 7) picture -= 7;
        else if (picture <= 0) picture += 7;
    }
}

/// <summary>Scales an element from the zoom slider when the slider changes.</summary>
public sealed class zoomimageview : Component
{
    public Slider? volumeSlider;
    public Element? objeto;

    public void VolumeController() => Zoom.Apply(volumeSlider, objeto);
}

/// <summary>The zoom's minus and plus buttons: both apply the slider's current value again.</summary>
public sealed class zoomex : Component
{
    public Slider? zoomSlider;
    public Element? objeto;

    public void menos() => Zoom.Apply(zoomSlider, objeto);
    public void mais() => Zoom.Apply(zoomSlider, objeto);
}

internal static class Zoom
{
    private const float Factor = 0.55f;

    public static void Apply(Slider? slider, Element? target)
    {
        if (slider == null || target == null) return;
        float v = slider.Value;
        target.LocalScale = new Vector3(Factor * v, Factor * v, 0);
    }
}

/// <summary>
/// The photo viewer's keys while its window has the focus and a picture is open: Right and Left step to the next
/// and the previous picture, + and − zoom by a step of the slider.
/// </summary>
public sealed class photoKeys : Component
{
    public getimage? viewer;
    public Engine.sliderStep? zoom;

    private Desktop.appWindow? _window;

    private Desktop.appWindow? Window
    {
        get => _window ??= Element.GetComponentInParents<Desktop.appWindow>();
    }

    protected internal override void Frame()
    {
        if (Window is { HasFocus: false }) return;
        if (viewer != null)
        {
            if (Input.KeyWentDown(Platform.Key.Right, true)) viewer.nextPic();
            if (Input.KeyWentDown(Platform.Key.Left, true)) viewer.anteriorPic();
        }
        if (zoom != null)
        {
            if (Input.KeyWentDown(Platform.Key.Plus, true) || Input.KeyWentDown(Platform.Key.Equals, true)) zoom.Increase();
            if (Input.KeyWentDown(Platform.Key.Minus, true)) zoom.Decrease();
        }
    }
}
