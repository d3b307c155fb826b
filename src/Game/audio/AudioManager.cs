using System.Collections;
using Stuntfield.Engine;
namespace Stuntfield.Audio;

/// <summary>An engine that starts: the start clip once, then the running clip on a loop.</summary>
public sealed class AudioManager : Behaviour
{
    public AudioClip? firstClip, secondClip;
    public AudioSource? audio;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        if (audio != null) StartCoroutine(StartThenLoop(audio));
    }

    IEnumerator StartThenLoop(AudioSource source)
    {
        source.loop = true;
        source.clip = firstClip;
        source.Play();
        yield return new WaitForSeconds(firstClip?.length ?? 0f);
        source.clip = secondClip;
        source.Play();
    }
}
