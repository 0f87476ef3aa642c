using Engine.Audio;
using static SoundTestKit;

/// <summary>
/// A hero's jump in a real room reaches the mix through the game mixer's SFX group, so the sound setting (the
/// exposed "SFX" volume) silences it.
/// </summary>
public class SceneSoundTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void AJumpIsHeardThroughTheSfxGroupAndTheSoundSettingSilencesIt()
    {
        SceneManager.LoadScene(FightRoom.SceneName);
        _host.RunSeconds(2f);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var bank = hero._jumpSound!;
        var mixer = Resources.Load<AudioMixer>("Audio/Mixer/GameMixer")!;
        var sfx = Resources.Load<AudioMixerGroup>("Audio/Mixer/SFX");
        mixer.SetFloat("MusicVolume", -80f);                      // only the effects are listened to

        float Jump()
        {
            _host.RunSeconds(2f);                                 // landed and still again
            float before = bank.LastPlayedTime;
            AudioEngine.BeginCapture();
            hero.TryJump();
            Assert.Same(sfx, ((EffectSoundInstance)bank.LastPlayedSound!).AudioSource.outputAudioMixerGroup);
            _host.RunSeconds(0.3f);
            var mix = Left(AudioEngine.EndCapture());
            Assert.NotEqual(before, bank.LastPlayedTime);        // the jump played its bank
            return Peak(mix);
        }

        try
        {
            float heard = Jump();
            Assert.True(heard > 0.01f, $"the jump peaks at {heard}");

            mixer.SetFloat("SFX", -80f);
            Assert.True(Jump() < 1e-4f);
        }
        finally
        {
            mixer.ClearFloat("SFX");
            mixer.ClearFloat("MusicVolume");
        }
    }
}
