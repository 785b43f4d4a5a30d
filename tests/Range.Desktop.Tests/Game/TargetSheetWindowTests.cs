using Range.Game;
using Range.Platform;
using Raylib_cs;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>
/// A target sheet saved from the real window, with ads on and the banner up. Pictures go to RANGE_SHOTS
/// when it is set (to look at), else to a folder that is deleted.
/// </summary>
public sealed class TargetSheetWindowTests
{
    private static readonly Colour Cover = new(255, 0, 255);

    private static RunRecord Run() => new()
    {
        Id = 3, Level = 1, Points = 18, Shots = 3, Hits = 2, HeadHits = 1, BodyHits = 1, Accuracy = 2 / 3.0, Version = "t",
        StartedAt = new DateTime(2026, 5, 6, 10, 0, 0, DateTimeKind.Utc),
        ShotList =
        [
            new ShotRecord { Kind = ShotKind.Head, X = 0, Y = 51, Points = 10 },
            new ShotRecord { Kind = ShotKind.Body, X = 10, Y = -30, Points = 8 },
            new ShotRecord { Kind = ShotKind.Miss },
        ],
        ShotCount = 3,
    };

    private static int CoverPixels(Raylib_cs.Image img)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 235 && c.G < 30 && c.B > 235) n++;
            }
        return n;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1080, 1350)]
    public void A_saved_sheet_holds_the_sheet_alone_whatever_is_drawn_over_it(int width, int height)
    {
        string? keep = Environment.GetEnvironmentVariable("RANGE_SHOTS");
        var dir = keep ?? Directory.CreateTempSubdirectory("range-sheet-").FullName;
        Directory.CreateDirectory(dir);
        var data = Directory.CreateTempSubdirectory("range-sheet-data-").FullName;
        try
        {
            using var bw = new BannerWindow(width, height, data);
            var host = bw.Host;
            var w = bw.Window;
            void Frames(int n) => bw.Frames(n);

            var sheet = host.Objects.FindByNameIncludingInactive("TargetSheet")!.Get<TargetSheetView>()!;
            sheet.Show(Run());
            Frames(5);
            var banner = BannerZone.On(BannerZone.Canvas(host));
            var title = sheet.Title!.Owner.Rect!.WorldRect;
            Assert.True(title.Y >= banner.Bottom, $"the title {title} is under the banner {banner}");

            // Something drawn over the whole window, as an ad over the game would be: the screen shows it,
            // the saved sheet must not.
            host.Build(b =>
            {
                var over = Ui.Canvas(b, "CoverCanvas", sortOrder: 10_000);
                return Ui.FullPanel(b, over, "Cover", Cover).Get<Range.Platform.Image>()!.RaycastTarget = false;
            });
            Frames(2);
            string tag = $"{width}x{height}";
            var screenPath = Path.Combine(dir, $"sheet-{tag}-screen.png");
            w.SaveScreenshot(screenPath);
            sheet.Save();
            Frames(2);
            Assert.StartsWith("Saved to ", sheet.SaveNote!.Text);
            var saved = Assert.Single(Directory.GetFiles(Path.Combine(data, TargetSheetView.SheetsFolder), "*.png"));
            if (keep != null) File.Copy(saved, Path.Combine(dir, $"sheet-{tag}-saved.png"), overwrite: true);

            var screen = Raylib.LoadImage(screenPath);
            var img = Raylib.LoadImage(saved);
            try
            {
                Assert.True(CoverPixels(screen) > 0, "the cover was not drawn");
                Assert.Equal(0, CoverPixels(img));
                // The picture is the sheet's own rectangle at the window's scale.
                float k = CanvasScaler.Scale(host.Input.WindowSize);
                var area = sheet.Area!.Rect!.WorldRect;
                Assert.InRange(img.Width, area.Width * k - 2, area.Width * k + 2);
                Assert.InRange(img.Height, area.Height * k - 2, area.Height * k + 2);
                // The sheet's own colour in its corner (just in from the rounding), the man's paper in the middle.
                var corner = Raylib.GetImageColor(img, img.Width - 8, img.Height / 2);
                Assert.Equal((58, 52, 44), (corner.R, corner.G, corner.B));
                var man = sheet.Man.Root!.Rect!.WorldRect;
                var paper = Raylib.GetImageColor(img, (int)((man.X - area.X + 6) * k), (int)((man.Y - area.Y + man.Height / 2) * k));
                Assert.Equal((240, 234, 218), (paper.R, paper.G, paper.B));
            }
            finally
            {
                Raylib.UnloadImage(img);
                Raylib.UnloadImage(screen);
            }
        }
        finally
        {
            if (keep == null) Directory.Delete(dir, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }
}
