/*
 * Drives the gallery save through a scripted gallery and checks the permission path, the click
 * sound, the stored file and the toast. Each test builds a SaveWorld, which puts a platform with
 * that gallery and a fixed clock into a TestWorld, then calls savetoGallery with an owner
 * component and a function that makes the picture. The gallery hands out its answers in order, so
 * what is left in the queue tells how often the code asked. The world runs a frame before the
 * save, because the music controller and the toast register when they start.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Layouts;
using HueCube.Game.Menu;
using HueCube.Game.Platform;
using HueCube.Game.Sharing;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Sharing;

public class GallerySaveTests
{
    /// <summary>A gallery whose permission answers come from a script: first the state, then the player's answer.</summary>
    sealed class ScriptedGallery : IGallery
    {
        /// <summary>
        /// Each request takes one answer. A request beyond the script makes Dequeue throw, so
        /// asking too often fails the test as surely as asking too seldom, which leaves answers
        /// behind.
        /// </summary>
        public readonly Queue<PermissionState> answers;
        public PermissionState saveAnswer = PermissionState.Granted;
        public readonly List<(string album, string file, byte[] png)> saved = new();
        public ScriptedGallery(params PermissionState[] answers) => this.answers = new(answers);
        public PermissionState RequestPermission() => answers.Dequeue();
        public PermissionState SaveImage(byte[] png, string album, string fileName)
        {
            saved.Add((album, fileName, png));
            return saveAnswer;
        }
    }

    sealed class SaveWorld : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly AudioSource click;
        public readonly Toast toast;
        public readonly Component owner;
        /// <summary>
        /// Counts the pictures made, so a test can tell that a refused permission costs no picture
        /// at all.
        /// </summary>
        public int pictures;

        public SaveWorld(ScriptedGallery gallery)
        {
            // The gallery and the clock are replaced and the rest comes from the test world. The
            // fixed time makes the saved file's name predictable.
            w.runtime.services.Set(new Platform
            {
                settings = w.settings, files = w.platform.files, persistentDataPath = w.dataFolder, streamingAssetsPath = w.platform.streamingAssetsPath,
                share = w.platform.share, gallery = gallery, urls = w.platform.urls, analytics = w.analytics,
                localNow = () => new DateTime(2026, 7, 1, 9, 5, 3),
            });
            var audio = new GameObject("MusicManager", w.runtime);
            var music = audio.AddComponent<MusicManager>();
            music.backgroundSource = audio.AddComponent<AudioSource>();
            // The click has a source of its own, so its play count is not raised by the other
            // sounds.
            music.clickSource = click = audio.AddComponent<AudioSource>();
            music.colorSource = audio.AddComponent<AudioSource>();
            music.colorButtonSource = audio.AddComponent<AudioSource>();

            var canvas = UiBuilder.Canvas(w.runtime, "ToastCanvas");
            var overlay = UiBuilder.Rect(canvas, "toast", UiBuilder.Centre, Vector2.Zero, new Vector2(600, 100));
            overlay.AddComponent<FadeGroup>();
            UiBuilder.AddLabel(UiBuilder.Stretch(overlay, "text"), "", 40, Color.white);
            toast = overlay.AddComponent<Toast>();

            // The save needs some component as its owner; this group's alpha plays no part in the
            // checks.
            owner = new GameObject("GameManager", w.runtime).AddComponent<FadeGroup>();
            w.Frames(); // the controller and the overlay register when they start
            Assert.Same(music, w.runtime.music);
        }

        public Texture2D Picture()
        {
            pictures++;
            return new Texture2D(3, 3);
        }

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// One answer is enough when the state is already Granted or Denied. ShouldAsk leads to a
    /// second request, and a second ShouldAsk counts as a refusal.
    /// </summary>
    [Theory]
    [InlineData(new[] { PermissionState.Granted }, 1, true)]
    [InlineData(new[] { PermissionState.ShouldAsk, PermissionState.Granted }, 0, true)]
    [InlineData(new[] { PermissionState.ShouldAsk, PermissionState.Denied }, 0, false)]
    [InlineData(new[] { PermissionState.ShouldAsk, PermissionState.ShouldAsk }, 0, false)]
    [InlineData(new[] { PermissionState.Denied }, 0, false)]
    public void Saving_asks_for_the_permission_then_writes_to_the_album_and_confirms(PermissionState[] answers, int clicks, bool saved)
    {
        var gallery = new ScriptedGallery(answers);
        using var s = new SaveWorld(gallery);
        GallerySave.savetoGallery(s.owner, s.Picture);

        Assert.Empty(gallery.answers); // asked exactly as often as the path needs
        // The click sounds when the first request already says Granted, and not when the player
        // had to be asked.
        Assert.Equal(clicks, s.click.playCount);
        Assert.Equal(saved ? 1 : 0, s.pictures);
        if (saved)
        {
            var (album, file, png) = Assert.Single(gallery.saved);
            // Every part of the time is padded to two digits: 9:05:03 becomes 09-05-03.
            Assert.Equal((AppInfo.productName, AppInfo.productName + "_2026-07-01_09-05-03.png"), (album, file));
            Assert.Equal(3, Texture2D.FromPng(png)!.width);
            Assert.Equal(("Saved to Gallery ", 1f), (s.toast.toast_Text!.text, s.toast.fadeGroup!.alpha));
            // The toast stays fully visible through 89 frames and is gone at the 90th, in one
            // step: 90 frames at 60 a second.
            s.w.Frames(89);
            Assert.Equal(1f, s.toast.fadeGroup.alpha);
            s.w.Frames(1);
            Assert.Equal(0f, s.toast.fadeGroup.alpha); // shown for 1.5 s
        }
        else
        {
            Assert.Empty(gallery.saved);
            Assert.Equal(0f, s.toast.fadeGroup!.alpha);
        }
    }

    [Fact]
    public void A_gallery_that_refuses_the_file_shows_no_toast()
    {
        var gallery = new ScriptedGallery(PermissionState.Granted) { saveAnswer = PermissionState.Denied };
        using var s = new SaveWorld(gallery);
        GallerySave.savetoGallery(s.owner, s.Picture);
        // The file did reach the gallery, so it is the answer to the save, not to the permission,
        // that keeps the toast hidden.
        Assert.Single(gallery.saved);
        Assert.Equal(0f, s.toast.fadeGroup!.alpha);
    }
}
