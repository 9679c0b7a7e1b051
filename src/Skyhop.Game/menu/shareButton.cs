using System.Collections;
using Skyhop.Engine;

/// <summary>
/// Shares a link to the game's store page through the system's share sheet, one share at a time: a share
/// is under way from its first step until the app has focus again.
/// </summary>
public class shareButton : Component
{
    private const string ShareType = "text/plain";
    private const string ShareSubject = "Check out this cool game";
    private const string ChooserTitle = "Share game";

    private bool isFocus;
    private bool isProcessing;

    internal bool IsProcessing => isProcessing;

    public void ShareText()
    {
        if (isProcessing)
            return;
        StartRoutine(ShareTextInAnroid());
    }

    public IEnumerator ShareTextInAnroid()
    {
        isProcessing = true;
        if (!Runtime.IsEditor)
        {
            // Nothing here is caught: a failing call ends the share where it stands and leaves it under way.
            var java = Runtime.Java;
            JavaClass intentClass = java.GetClass("android.content.Intent");
            JavaObject intentObject = java.New("android.content.Intent");
            intentObject.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
            intentObject.Call("setType", ShareType);
            intentObject.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), ShareSubject);
            intentObject.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), GameSettings.StoreWebLink);
            JavaObject currentActivity = java.CurrentActivity;
            JavaObject? chooser = intentClass.CallStatic<JavaObject>("createChooser", intentObject, ChooserTitle);
            currentActivity.Call("startActivity", chooser);
        }
        yield return Wait.Until(() => isFocus);
        isProcessing = false;
    }

    protected override void OnFocus(bool focused) => isFocus = focused;
}
