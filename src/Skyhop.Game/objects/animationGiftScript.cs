using Skyhop.Engine;

/// <summary>
/// A flipbook: one picture per second of the game clock, starting over after the last. The cycle
/// follows the clock, not the moment the element appeared.
/// </summary>
public class animationGiftScript : Component, IPictureSource
{
    public Picture[]? animatedImages;
    public Image? animateImageObj;

    protected override void OnFrame()
    {
        // A flipbook without pictures or without an element to show them in stands still.
        if (animatedImages is not { Length: > 0 } || animateImageObj is null)
            return;
        int k = (int)Clock.Time;
        animateImageObj.picture = animatedImages[k % animatedImages.Length];
    }

    public void CollectPictures(List<Picture> into)
    {
        if (animatedImages is null)
            return;
        foreach (var picture in animatedImages)
        {
            if (picture is not null)
                into.Add(picture);
        }
    }
}
