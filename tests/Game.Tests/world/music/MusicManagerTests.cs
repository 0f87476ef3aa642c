/// <summary>
/// Drives MusicManager through floor changes, slow time, elevators, desk work, fades and victory,
/// and reads the result from its audio sources. Music() builds a manager with known clips at volume
/// 0.4, Kind() builds the floor data that asks for a clip, and the host advances time so fades and
/// per-frame checks can run. Some tests call CheckForMusicTransition directly, while others let the
/// manager find the hero's floor during its own frames. Time.timeScale is global, so its value
/// matters to whatever runs next in the same test.
/// </summary>
public class MusicManagerTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Makes a mono clip at 8000 samples per second and writes no sound into it, since these tests
    /// look at length and position: 60 seconds gives 480,000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    private readonly AudioClip _office = Clip("Office", 60f);
    private readonly AudioClip _officeMenu = Clip("Office Menu", 60f);
    private readonly AudioClip _elevator = Clip("Elevator", 30f);

    private MusicManager Music(bool elevatorFirst = false, float forceWorking = 0f)
    {
        var go = new GameObject("Music");
        // The object stays inactive until the clips and options are set, because waking the
        // manager earlier would start it without them.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.volume = 0.4f;
        var music = go.AddComponent<MusicManager>();
        music.MusicClip = _office;
        music.MusicMenuClip = _officeMenu;
        music.MusicElevator = _elevator;
        music.StartWithElevatorMusic = elevatorFirst;
        music.ForceStartWorkingTime = forceWorking;
        go.SetActive(true);
        return music;
    }

    /// <summary>
    /// A fade of 0 asks for an immediate switch, and a null menu or sting clip means the floor has
    /// none.
    /// </summary>
    private static FloorInfo Kind(AudioClip clip, AudioClip? menu, float fade, AudioClip? sting = null)
    {
        var kind = DataAsset.CreateInstance<FloorInfo>();
        kind.musicClip = clip;
        kind.musicMenuClip = menu;
        kind.musicTransitionduration = fade;
        kind.musicStingClip = sting;
        return kind;
    }

    [Fact]
    public void ItStartsOnItsOwnSourceAtItsVolumeWithTwoMoreSources()
    {
        var music = Music();
        Assert.Equal(0.4f, music.Volume);
        Assert.Same(_office, music.CurrentSource!.clip);
        Assert.True(music.CurrentSource.isPlaying);
        Assert.True(music.TargetSource!.loop);
        Assert.Equal(0.4f, music.StingSource!.volume);
        Assert.False(music.StingSource.loop);
        Assert.Same(_officeMenu, music.CurrentMenuClip);
        Assert.Same(_elevator, Music(elevatorFirst: true).CurrentClip);
    }

    [Fact]
    public void ACrossfadeOfTwoSecondsDipsToHalfTheVolumeInTheMiddle()
    {
        var music = Music();
        _host.RunSeconds(5f);
        var next = Clip("Next", 60f);
        var floor = WorldFixture.Building((0f, Kind(next, null, 2f))).GetFloor(0);
        float before = music.CurrentSource!.time;
        music.CheckForMusicTransition(floor);
        Assert.True(music.transitioning);
        // Keep this reference: when the fade ends the two sources trade roles, and the one that
        // was the target becomes CurrentSource.
        var target = music.TargetSource!;
        Assert.Same(next, target.clip);
        // The new clip takes over at the old clip's position instead of starting from zero.
        Assert.Equal(before, target.time, 1);
        _host.RunSeconds(1f);
        // Halfway through, each source is at a quarter of 0.4, so together they reach 0.2, half
        // the normal volume. A linear fade would put each at 0.2 and show no dip.
        Assert.Equal(0.1f, music.CurrentSource.volume, 2);
        Assert.Equal(0.1f, target.volume, 2);
        // Brings the total to 2.1 seconds, just past the two-second fade.
        _host.RunSeconds(1.1f);
        Assert.False(music.transitioning);
        Assert.Same(target, music.CurrentSource);
        Assert.Same(next, music.CurrentClip);
        Assert.Equal(0.4f, music.CurrentSource.volume, 3);
        Assert.False(music.TargetSource!.isPlaying);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void AStingPlaysOnAFloorChangeWhateverTheFade(float fade)
    {
        var music = Music();
        var sting = Clip("Sting", 1f);
        var next = Clip("Next", 60f);
        music.CheckForMusicTransition(WorldFixture.Building((0f, Kind(next, null, fade, sting))).GetFloor(0));
        Assert.Same(sting, music.StingSource!.clip);
        Assert.True(music.StingSource.isPlaying);
        Assert.Equal(fade > 0f, music.transitioning);
        // With no fade the switch has already happened when the call returns, so no frame needs to
        // run first.
        if (fade <= 0f) Assert.Same(next, music.CurrentSource!.clip);
    }

    [Fact]
    public void TheSameClipOrNoClipChangesNothing()
    {
        var music = Music();
        // Covers three cases that must be ignored: a floor asking for the clip already playing, a
        // floor with no kind, and no floor at all.
        var level = WorldFixture.Building((0f, Kind(_office, _officeMenu, 2f)), (4f, null));
        music.CheckForMusicTransition(level.GetFloor(0));
        music.CheckForMusicTransition(level.GetFloor(1));
        music.CheckForMusicTransition(null);
        Assert.False(music.transitioning);
    }

    [Fact]
    public void AfterTheVictoryNoFloorChangesTheMusic()
    {
        var music = Music();
        new GameObject("Victory").AddComponent<VictoryScreen>().StartVictory();
        music.CheckForMusicTransition(WorldFixture.Building((0f, Kind(Clip("Next", 60f), null, 1f))).GetFloor(0));
        Assert.False(music.transitioning);
        // StartVictory has put the music into a fade, and that state is what makes the floor
        // request have no effect.
        Assert.True(music.IsFading);
    }

    [Theory]
    [InlineData(100f, 60f, 40f)]
    [InlineData(30f, 60f, 30f)]
    [InlineData(60f, 60f, 0f)]
    [InlineData(-5f, 60f, 55f)]
    public void PositionsWrapIntoTheNewClip(float position, float length, float expected)
    {
        // Positions wrap in both directions: 100 in a 60-second clip gives 100 - 60 = 40, exactly
        // 60 gives 0, and -5 gives -5 + 60 = 55.
        Assert.Equal(expected, MusicManager.WrapPosition(position, Clip("C", length)), 2);
    }

    [Fact]
    public void SlowTimeSwapsToTheMenuVariantAndBackAtTheSamePosition()
    {
        var music = Music();
        _host.RunSeconds(3f);
        Time.timeScale = 0.05f;
        _host.RunFrames(1);
        var source = music.CurrentSource!;
        Assert.Same(_officeMenu, source.clip);
        Assert.Equal(3f, source.time, 0);
        // These two seconds count in full for the music although timeScale is 0.05, so the
        // position afterwards is 3 + 2 = 5. Precision 0 rounds to whole seconds and absorbs the
        // few extra frames.
        _host.RunSeconds(2f);
        Time.timeScale = 0.98f;
        _host.RunFrames(1);
        Assert.Same(_office, source.clip);
        Assert.Equal(5f, source.time, 0);
    }

    [Fact]
    public void MusicFollowsTheHighestElevatorWhenTheHeroWalksBackDown()
    {
        WorldFixture.Units();
        var upper = Clip("Upper", 60f);
        var level = WorldFixture.Building((0f, Kind(_office, _officeMenu, 0f)), (4f, Kind(upper, null, 0f)));
        var elevator = new GameObject("Elevator").AddComponent<Elevator>();
        elevator.transform.SetParent(level.GetFloor(1)!.transform, false);
        elevator.AssignFloorHolder(level.GetFloor(1)!);
        // The hero stands on floor 0, whose kind asks for the office clip, but the highest
        // elevator belongs to floor 1. Hearing the upper clip proves that the elevator's floor
        // decides.
        Elevator.HighestElevator = elevator;
        WorldFixture.Hero(Vector3.zero);
        var music = Music();
        _host.RunFrames(3);
        Assert.Same(upper, music.CurrentClip);
    }

    [Fact]
    public void AWorkingHeroHearsTheElevatorMusicAndNoFloorChangeUntilBackAtWork()
    {
        WorldFixture.Units();
        var upper = Clip("Upper", 60f);
        WorldFixture.Building((0f, Kind(upper, null, 1f)));
        var hero = WorldFixture.Hero(Vector3.zero);
        var sit = CharacterFixture.State<SitOnChairMovementState>("Sit At Desk");
        // Full control is set so that playing this state makes IsBusyWorking true, which the test
        // confirms below.
        sit.takeFullControl = true;
        var music = Music(forceWorking: 1f);
        _host.RunFrames(2);
        Assert.Same(_elevator, music.CurrentSource!.clip);
        Assert.False(music.transitioning);
        hero.PlayMovementState(sit, true);
        // Runs past the one second of forced working time, so from here it is the hero's sitting
        // state that keeps the elevator music on.
        _host.RunSeconds(1.5f);
        Assert.True(hero.IsBusyWorking());
        Assert.Same(_elevator, music.CurrentSource.clip);
        Assert.False(music.transitioning);
        hero.ExitState();
        _host.RunFrames(2);
        Assert.True(music.transitioning);
        // Leaving work puts the office clip back on the current source first, and the one-second
        // fade to the floor's clip then starts from it.
        Assert.Same(_office, music.CurrentSource.clip);
    }

    [Fact]
    public void DuringAFadeOutNothingElseChangesTheMusic()
    {
        var music = Music();
        _host.RunFrames(2);
        music.FadeOut();
        // Slow time would normally bring in the menu variant, so the office clip staying on the
        // source shows that the fade-out blocks the swap.
        Time.timeScale = 0.05f;
        _host.RunSeconds(0.3f);
        var source = music.CurrentSource!;
        Assert.Same(_office, source.clip);
        Assert.True(source.volume < 0.4f && source.volume > 0f);
        Time.timeScale = 1f;
        _host.RunSeconds(2f);
        Assert.Same(_office, source.clip);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TheVictoryMusicEndsAFadeOutAndFadesInOnce()
    {
        var music = Music();
        music.FadeOut();
        _host.RunSeconds(1f);
        var victory = Clip("Victory", 10f);
        music.FadeInVictory(victory, null);
        // The victory fade cancels the running fade-out; if both went on, they would compete over
        // the volume.
        Assert.False(music.IsFading);
        var target = music.TargetSource!;
        Assert.Same(victory, target.clip);
        // The victory clip must not loop, unlike the target source's usual setting.
        Assert.False(target.loop);
        _host.RunSeconds(0.5f);
        Assert.Equal(0.1f, target.volume, 2);
        _host.RunSeconds(0.6f);
        Assert.Same(target, music.CurrentSource);
        Assert.Same(victory, music.CurrentClip);
    }

    [Fact]
    public void ExtraMusicSwapsAtAThirdOfTheTimeScale()
    {
        var go = new GameObject("Radio");
        go.SetActive(false);
        go.AddComponent<AudioSource>().playOnAwake = false;
        var extra = go.AddComponent<ExtraMusic>();
        extra._musicClip = _office;
        extra._musicMenuClip = _officeMenu;
        go.SetActive(true);
        var source = go.GetComponent<AudioSource>()!;
        Time.timeScale = 0.5f;
        _host.RunFrames(2);
        Assert.Same(_office, source.clip);
        // The limit is strict: 0.29 selects the menu clip, while exactly 0.3 already returns to
        // the normal one.
        Time.timeScale = 0.29f;
        _host.RunFrames(1);
        Assert.Same(_officeMenu, source.clip);
        Assert.False(extra.CurrentlyPlayingNormalMusic);
        Time.timeScale = 0.3f;
        _host.RunFrames(1);
        Assert.Same(_office, source.clip);
    }
}
