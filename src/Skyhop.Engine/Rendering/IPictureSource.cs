namespace Skyhop.Engine;

/// <summary>
/// A component that will show pictures of its own choosing later on, such as a flipbook swapping its
/// image's picture. The renderer reads them ahead with the scene, as it does the pictures its images
/// show at the load, so that the first frame showing one does not stop to decode it.
/// </summary>
public interface IPictureSource
{
    /// <summary>Adds every picture the component may show to <paramref name="into"/>.</summary>
    void CollectPictures(List<Picture> into);
}
