using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>
/// The frame animation of one animated emoticon, shared by every picture of it in one text:
/// all its images always show the same frame.
/// </summary>
public sealed class Sticker
{
    public readonly List<Image> images = new();
    public readonly List<Sprite?> sprites = new();
    /// <summary>Cumulative end times of the frames, kept only when each frame has its own time.</summary>
    public readonly List<float> frames = new();
    public float currentTime;
    public int currentFrame;
    public float constFrameTime;
    public float length;

    public bool IsConstFrameTime => constFrameTime > 0;

    public void SetConstFrameTime(float t) => constFrameTime = t;

    public void AddImage(Image image) => images.Add(image);

    public void AddFrame(Sprite? sprite, float frameTime)
    {
        if (constFrameTime > 0)
        {
            length += constFrameTime;
        }
        else
        {
            length += frameTime;
            frames.Add(length);
        }
        sprites.Add(sprite);
    }

    /// <summary>Advances by the frame's delta time.</summary>
    public void Update() => Update(Time.DeltaTime);

    public void Update(float deltaTime)
    {
        int count = sprites.Count;
        if (count == 0)
            return;
        currentTime += deltaTime;
        if (constFrameTime > 0)
        {
            if (currentTime > constFrameTime)
            {
                int k = (int)MathF.Floor(currentTime / constFrameTime);
                currentTime -= k * constFrameTime;
                Show((int)((currentFrame + (long)k) % count));
            }
            return;
        }
        // Frames of zero total length never advance (and must not divide by zero).
        if (length <= 0 || frames.Count == 0)
            return;
        int cur = Math.Clamp(currentFrame, 0, frames.Count - 1);
        if (currentTime <= frames[cur])
            return;
        if (currentTime > length)
            currentTime -= MathF.Floor(currentTime / length) * length;
        int next = cur;
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i] > currentTime)
            {
                next = i;
                break;
            }
        }
        Show(next % count);
    }

    private void Show(int frame)
    {
        currentFrame = frame;
        var sprite = sprites[frame];
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (EngineObject.IsAlive(image))
                image.Sprite = sprite;
        }
    }

    /// <summary>Takes the sprite off every image and forgets images, frames and times.</summary>
    public void Clear()
    {
        foreach (var image in images)
            if (EngineObject.IsAlive(image))
                image.Sprite = null;
        images.Clear();
        sprites.Clear();
        frames.Clear();
        currentTime = 0;
        currentFrame = 0;
        constFrameTime = 0;
        length = 0;
    }
}
