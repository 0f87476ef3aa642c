/// <summary>Sounds and speech: swishes, sound banks at the body, talking, shouting and spoken lines.</summary>
public partial class SendAnimationMessages
{
    public void PlaySwishSound() { if (Ready) _movement!.PlaySwishSound(); }

    public void PlaySound(EffectSoundBank? sound)
    {
        if (!Ready || sound == null) return;
        var torso = _movement!.Torso;
        if (torso != null) sound.Play(torso.worldCenterOfMass);
    }

    public void Talk(float time)
    {
        if (_talkingHead != null) _talkingHead.Talk(time);
    }

    /// <summary>Talks for the data's time, throws sparks from the mouth along the facing and plays the data's sound at the head.</summary>
    public void Shout(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        if (_talkingHead != null) _talkingHead.Talk(data.time);
        if (EffectsController.HasInstance && _talkingHead != null)
        {
            var offset = X * data.force.x / 64f;
            var velocity = X * data.force.x + U * data.force.y;
            float size = data.size > 0f ? data.size : 1f;
            var faction = m.Unit != null ? m.Unit.Faction : FactionType.Enemy;
            EffectsController.Instance.MakeSparks(_talkingHead.transform, offset, velocity, 15, size, faction);
        }
        if (data.sound != null && m.Head != null) data.sound.Play(m.Head.position);
    }

    /// <summary>Says the speech asset's next phrase and plays its follow-up move, if it has one.</summary>
    public void SayWords(AnimationMessageSpeachData? speech)
    {
        if (!Ready) return;
        if (speech == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var phrase = speech.GetNextPhrase();
        if (_talkingHead != null) _talkingHead.Talk(phrase);
        if (speech.playMovementState != null) _movement!.PlayMovementState(speech.playMovementState, true, -1);
    }
}
