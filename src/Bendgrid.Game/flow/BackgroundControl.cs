namespace Bendgrid.Game;

/// <summary>
/// Switches between the sharp and the blurred background of the current mode. Only the sharp picture
/// fades; the blurred one lies under it. The pictures are world sprites, since canvases draw over the board.
/// </summary>
public sealed class BackgroundControl : Component
{
    public static BackgroundControl? instance;
    public List<Texture> listBackground = new();
    public List<Texture> listBlurBackground = new();
    public SpriteRenderer iBackground = null!;
    public SpriteRenderer iBackgroundBlur = null!;

    Action disableSharp = null!, disableBlur = null!;

    static BackgroundControl() => StaticResets.Register(() => instance = null);

    protected override void OnCreate()
    {
        instance = this;
        disableSharp = () => iBackground.enabled = false;
        disableBlur = () => iBackgroundBlur.enabled = false;
    }

    protected override void OnCopied()
    {
        listBackground = new List<Texture>(listBackground);
        listBlurBackground = new List<Texture>(listBlurBackground);
    }

    public void ChangeBackground(bool isBlur, float time)
    {
        // the fade before would switch off the picture this one just switched on
        World.Tweens.Kill(this);
        int mode = (int)GameManager.currentGameMode;
        iBackground.texture = listBackground[mode];
        iBackgroundBlur.texture = listBlurBackground[mode];
        if (isBlur)
        {
            iBackgroundBlur.enabled = true;
            World.Tweens.Alpha(iBackground, 0f, time).SetOwner(this).OnComplete(disableSharp);
        }
        else
        {
            iBackground.enabled = true;
            World.Tweens.Alpha(iBackground, 1f, time).SetOwner(this).OnComplete(disableBlur);
        }
    }
}
