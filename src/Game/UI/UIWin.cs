/*
 * Shows the win screen around a screenshot read from disk. SetInfo loads the picture, picks the
 * next-level or play-again button by game mode, then shows the panel and plays the entrance.
 * Loading decodes the PNG, premultiplies its pixels into a texture and fits picture and frame to
 * its shape, using sizes that Awake measured. The same texture is kept in texture2DSave, which
 * SaveImage later hands to the gallery. The buttons that leave the screen go through Close, which
 * stops the save mark's tween.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Capture;
using Engine.Gallery;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweens;
using Engine.UI;
using Vamdra.Ads;

namespace Brevanto;

/// <summary>
/// The win screen: the screenshot of the finished level, saving it to the gallery (once per
/// showing), the next level in the challenge run or the same level again otherwise, home and settings.
/// </summary>
public class UIWin : BaseUI
{
    public const string GalleryAlbum = "GallerySundrel";
    /// <summary>
    /// The leading slash is needed because SetInfo joins this to the data path by plain
    /// concatenation.
    /// </summary>
    public const string ScreenshotFile = "/screenshot.png";

    public RawImage? imgCapture;
    public GameObject? btnSaveImage;
    public GameObject? btnNextLevel;
    public GameObject? btnPlayAgain;
    public UIRect? objSaveImg;
    /// <summary>The frame around the picture; it takes the picture's shape.</summary>
    public UIRect? pictureFrame;
    /// <summary>The room for a picture wider than it is tall (a landscape window's); none keeps the portrait room.</summary>
    public Vector2 widePictureRoom;
    /// <summary>The card's burst, title and pop-in.</summary>
    public WinEntrance? entrance;

    [NonSerialized] public string screenshotName = "screenshot.png";
    [NonSerialized] public Texture? texture2DSave;
    [NonSerialized] public Tween? tweenScale;
    [NonSerialized] private Vector2 _pictureRoom, _frameBorder;

    protected override void Awake()
    {
        base.Awake();
        // The laid-out size is measured once here, because FitPicture overwrites it with every
        // screenshot.
        if (imgCapture?.Rect is { } r) _pictureRoom = r.SizeDelta;
        // The frame's extra size around the picture: a 640 by 840 frame on a 600 by 800 picture
        // gives 40 by 40, added back after each fit.
        if (pictureFrame.IsAlive()) _frameBorder = pictureFrame.SizeDelta - _pictureRoom;
    }

    public void SetInfo()
    {
        LoadAndDisplayImage(World.Current.Paths.PersistentDataPath + ScreenshotFile);
        if (btnSaveImage.IsAlive()) btnSaveImage.SetActive(true);
        bool challenge = GameManager.Instance?.isChallenge ?? false;
        if (btnNextLevel.IsAlive()) btnNextLevel.SetActive(challenge);
        if (btnPlayAgain.IsAlive()) btnPlayAgain.SetActive(!challenge);
        // OnSaved grows this mark to full size, so each showing has to start it from zero.
        if (objSaveImg.IsAlive()) objSaveImg.Transform.LocalScale = Vector3.Zero;
        Show();
        ScreenSound.Play("win1");
        if (entrance.IsAlive()) entrance.Play();
    }

    /// <summary>Far above a capture of the largest window.</summary>
    public const int MaxScreenshotBytes = 64 * 1024 * 1024;

    /// <summary>Shows the picture in the file; a missing or unreadable file keeps the picture shown before.</summary>
    public void LoadAndDisplayImage(string pathDrawImage)
    {
        if (!File.Exists(pathDrawImage))
        {
            Log.Warning("File not found: " + pathDrawImage);
            return;
        }
        var read = OutsideFile.Read(pathDrawImage, MaxScreenshotBytes);
        if (!read.Ok)
        {
            Log.Warning($"The screenshot {pathDrawImage} cannot be read ({read.Reason}).");
            return;
        }
        CapturedImage image;
        // Only read and format errors count as an unreadable picture; any other exception goes on
        // to the caller.
        try { image = CapturedImage.DecodePng(read.Bytes); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"The screenshot {pathDrawImage} cannot be read ({e.Message}).");
            return;
        }
        // Premultiply changes the decoded array in place and returns the same array, so
        // image.Pixels no longer holds the straight colours after this line.
        var texture = new Texture("screenshot", image.Width, image.Height, Premultiply(image.Pixels));
        if (imgCapture.IsAlive()) imgCapture.Texture = texture;
        // Set even when there is no image control, so saving does not depend on the picture being
        // displayed.
        texture2DSave = texture;
        FitPicture(texture.Width, texture.Height);
    }

    /// <summary>The picture and its frame take the screenshot's shape inside the room the screen keeps for it.</summary>
    private void FitPicture(int width, int height)
    {
        // Without a measured room there is nothing to fit into, and the laid-out sizes stay as
        // they are.
        if (imgCapture?.Rect is not { } r || _pictureRoom.X <= 0 || _pictureRoom.Y <= 0) return;
        float aspect = width / (float)height;
        var room = aspect > 1f && widePictureRoom.X > 0 && widePictureRoom.Y > 0 ? widePictureRoom : _pictureRoom;
        // The tighter side decides. In a 600 by 800 room (0.75), a 1920 by 1080 picture (1.78)
        // takes the full width and becomes 600 by 337.5, while a 1080 by 1920 one (0.5625) takes
        // the full height and becomes 450 by 800.
        var size = aspect > room.X / room.Y
            ? new Vector2(room.X, room.X / aspect)
            : new Vector2(room.Y * aspect, room.Y);
        r.SizeDelta = size;
        if (pictureFrame.IsAlive()) pictureFrame.SizeDelta = size + _frameBorder;
    }

    private static byte[] Premultiply(byte[] straight)
    {
        // Four bytes make a pixel, with alpha last. Each colour byte is scaled by alpha and
        // rounded down, so 200 at alpha 128 becomes 100; opaque pixels would not change and are
        // skipped.
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255) continue;
            straight[i] = (byte)(straight[i] * a / 255);
            straight[i + 1] = (byte)(straight[i + 1] * a / 255);
            straight[i + 2] = (byte)(straight[i + 2] * a / 255);
        }
        return straight;
    }

    public void OnNextLevel()
    {
        ScreenSound.PlayClick();
        Close();
        GameManager.Instance?.NextLevel();
        AdManager.Instance?.ShowInterstitialAds("Next", false, null);
    }

    public void OnPlayAgain()
    {
        Close();
        ScreenSound.PlayClick();
        GameManager.Instance?.OnPlayAgain();
        AdManager.Instance?.ShowInterstitialAds("Play_Again", false, null);
    }

    public void BackHome()
    {
        GameManager.Instance?.DestroyLevelCurrent();
        ScreenSound.PlayClick();
        Close();
        UIManager.Instance?.homePanel?.SetInfo();
        AdManager.Instance?.ShowInterstitialAds("Back_Home", false, null);
    }

    public void Setting()
    {
        ScreenSound.PlayClick();
        UISetting.OpenFromRecord();
    }

    public void SaveImage() => StartCoroutine(SaveRoutine());

    private IEnumerator SaveRoutine()
    {
        ScreenSound.PlayClick();
        // The save waits until the current frame has been rendered.
        yield return WaitForEndOfFrame.Instance;
        var permission = NativeGallery.SaveImageToGallery(texture2DSave, GalleryAlbum, screenshotName, OnSaved);
        Log.Info("Permission result: " + permission);
        yield return new WaitForSeconds(0.5f);
        // Hiding the button limits saving to this showing; SetInfo brings it back.
        if (btnSaveImage.IsAlive()) btnSaveImage.SetActive(false);
    }

    private void OnSaved(bool success, string? path)
    {
        if (!objSaveImg.IsAlive()) return;
        tweenScale = objSaveImg.Transform.TweenScale(Vector3.One, 1f).SetEase(Ease.OutCirc);
    }

    public void Close()
    {
        // Stops a save mark that is still growing, so it cannot run on into the next showing after
        // SetInfo has set it to zero.
        tweenScale?.Kill();
        tweenScale = null;
        Hide();
    }

    protected override void OnDestroy()
    {
        tweenScale?.Kill();
        tweenScale = null;
    }
}
