/// <summary>The building camera turns the window's motion blur and ambient occlusion on and off from the settings, and
/// the colour profiles blend the occlusion's strength.</summary>
public sealed class CameraPostEffectsTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public CameraPostEffectsTests()
    {
        SaveData.DeleteAll();
        PlayerPrefs.DeleteAll();
    }

    private void EnterBuilding()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
    }

    [Theory]
    // setting keys as the pause screen's boxes store them: nothing set, "No Motion Blur", the weakest tier
    [InlineData(null, true, true)]
    [InlineData(DisableLightForBetterPerformance.MotionBlurKey, false, true)]
    [InlineData(DisableLightForBetterPerformance.WeakKey, false, false)]
    public void TheSettingsSwitchThePassesWhenTheBuildingStarts(string? key, bool blur, bool occlusion)
    {
        if (key != null) PlayerPrefs.SetInt(key, 1);
        EnterBuilding();
        Assert.Equal(blur, PostEffects.motionBlur);
        Assert.Equal(occlusion, PostEffects.ambientOcclusion > 0f);
        Assert.Equal(blur || occlusion, PostEffects.anyOn);
    }

    [Fact]
    public void TheColourProfilesBlendTheOcclusionStrengthAndTheCameraTakesItAway()
    {
        EnterBuilding();
        var controller = ColorsController.Instance;
        var ao = controller.AmbientOcclusion ?? Camera.main!.GetComponent<ScreenSpaceAmbientOcclusion>()!;
        var dark = DataAsset.CreateInstance<ColorsProfile>();
        dark.ambientOcclusionIntensity = 0.4f;
        var clear = DataAsset.CreateInstance<ColorsProfile>();
        clear.ambientOcclusionIntensity = 0f;
        ColorsProfile.AssignAmbientOcclusion(clear, dark, 0.5f, ao);
        _host.RunFrames(1);
        Assert.Equal(0.2f * CameraPostEffects.OcclusionGain, PostEffects.ambientOcclusion, 3);
        ColorsProfile.AssignAmbientOcclusion(clear, dark, 0f, ao);
        _host.RunFrames(1);
        Assert.Equal(0f, PostEffects.ambientOcclusion);

        // leaving with the camera switches both passes off, so a menu is drawn plain
        Camera.main!.gameObject.SetActive(false);
        Assert.False(PostEffects.anyOn);
    }
}
