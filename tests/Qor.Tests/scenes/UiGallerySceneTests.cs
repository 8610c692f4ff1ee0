/*
 * Checks that the gallery of controls runs without a window and that each control used here
 * reports to the shared status label. One test works through them in turn, so each expected text
 * replaces the one before.
 */
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Scenes;

namespace Qor.Tests.Scenes;

public sealed class UiGallerySceneTests
{
    [Fact]
    public void The_gallery_runs_headless_and_its_controls_answer_the_driver()
    {
        // An empty folder serves as both resources and data, so the gallery has to run without any
        // assets.
        var folder = Directory.CreateTempSubdirectory("qor-gallery-").FullName;
        try
        {
            // Disposed on leaving the try block, before the finally block deletes the folder it
            // uses.
            using var host = new HeadlessHost(new AppOptions { ResourceRoot = folder, DataFolder = folder });
            var driver = new HeadlessDriver(host);
            SceneCatalog.RegisterAll(host.App);
            host.App.Scenes.LoadNow(UiGalleryScene.Name);
            driver.Step(3);
            var status = driver.Get("Status").GetComponent<Label>()!;

            driver.Click("Button");
            Assert.Equal("Knop: 1 keer", status.Text);
            // A click on the disabled button must leave the earlier text and count as they were.
            driver.Click("Disabled");
            Assert.Equal("Knop: 1 keer", status.Text);
            driver.MoveSlider(driver.Get("Slider").GetComponent<Slider>()!, 8);
            Assert.Equal("Schuif: 8", status.Text);
            // The bar shows the slider's value over ten: 8 gives 0.8.
            Assert.Equal(0.8f, driver.Get("Progress").GetComponent<ProgressBar>()!.Value, 0.001f);
            driver.ChooseOption(driver.Get("Dropdown").GetComponent<Dropdown>()!, 2);
            Assert.Equal("Kleur: Geel", status.Text);
            driver.Type(driver.Get("Input"), "Mila");
            driver.PressKey(Key.Enter);
            Assert.Equal("Naam: Mila", status.Text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
