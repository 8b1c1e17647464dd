using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Steps an image through its frames while it is shown (the thinking icon); a plain blink without frames.</summary>
public sealed class SpriteCycle : Component
{
    public IReadOnlyList<Sprite> frames = [];
    public float frameSeconds = 0.2f;

    private float _time;

    protected override void Update(float deltaTime)
    {
        if (GetComponent<Image>() is not { } image)
        {
            return;
        }

        _time += deltaTime;
        var step = (int)(_time / frameSeconds);
        if (frames.Count > 0)
        {
            image.Sprite = frames[step % frames.Count];
        }
        else
        {
            image.Alpha = step % 2 == 0 ? 1f : 0.4f;
        }
    }
}
