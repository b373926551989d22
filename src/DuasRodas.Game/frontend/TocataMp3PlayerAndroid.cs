/*
 * Plays a picked list of music files through one audio source, in a loop. Picked paths replace the
 * list, and the PlayMusic coroutine loads the file at currentClipIndex, plays it, waits out its
 * length and moves on. Pause and Play act on the source and the two flags, while Next and Previous
 * change the index and restart the coroutine.
 */
using System.Collections;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>Plays music files picked on the device, one after another in a loop, with play/pause, next and previous.</summary>
public class TocataMp3PlayerAndroid : Behaviour
{
    public AudioSource? audioSource;
    public Text? songTitle;
    public List<string> musicFiles = [];
    public int currentClipIndex;
    public bool isPlaying;
    public bool isPaused;

    // The one PlayMusic that runs; a second one would fight it over the audio source.
    private Sequence? _playMusic;

    private bool PlayMusicRunning => _playMusic is { IsDone: false };

    protected override void Start()
    {
        if (audioSource is null) audioSource = GetComponent<AudioSource>();
    }

    public void OpenFilePicker()
    {
        var picker = Engine.Services.Find<IFilePicker>();
        // The paths arrive through the callback, not the return value; with no picker registered
        // the result counts as Denied.
        var result = picker?.PickFiles(["audio/*"], OnFilesPicked) ?? FilePickerPermission.Denied;
        if (result != FilePickerPermission.Granted) Engine.Log.Error("Permissão negada para acessar arquivos");
    }

    private void OnFilesPicked(IReadOnlyList<string>? paths)
    {
        if (IsDestroyed) return;
        if (paths is { Count: > 0 }) LoadMusicFiles(paths);
        else Engine.Log.Info("Seleção de arquivo cancelada");
    }

    public void LoadMusicFiles(IReadOnlyList<string> paths)
    {
        // While a song plays, only the list changes here: PlayMusic reads it again after its
        // current wait.
        musicFiles.Clear();
        musicFiles.AddRange(paths);
        // A PlayMusic that is paused or loading goes on and takes its next path from the new list.
        if (!isPlaying && musicFiles.Count > 0 && !PlayMusicRunning) StartPlayMusic();
    }

    private void StartPlayMusic() => _playMusic = StartCoroutine(PlayMusic());

    private IEnumerator PlayMusic()
    {
        while (true)
        {
            if (musicFiles.Count == 0) yield break;
            // Wraps past the end to the first song, and covers an index left over from a longer
            // list: 5 with 3 files becomes 0.
            if (currentClipIndex >= musicFiles.Count || currentClipIndex < 0) currentClipIndex = 0;
            string path = musicFiles[currentClipIndex];
            var request = AudioClipRequest.LoadMpeg("file://" + path);
            yield return new WaitUntil(() => request.IsDone);
            var clip = request.Clip;
            if (clip is null)
            {
                Engine.Log.Error("Falha ao carregar a música de: " + path + " - " + request.Error);
                // A file that fails to load is passed over until the list comes round again.
                currentClipIndex++;
                continue;
            }
            if (audioSource is null)
            {
                Engine.Log.Error("TocataMp3PlayerAndroid: não há fonte de áudio para tocar a música.");
                yield break;
            }
            audioSource.Clip = clip;
            audioSource.Play();
            isPlaying = true;
            if (songTitle is not null) songTitle.Value = Path.GetFileName(path);
            yield return new WaitForSeconds(clip.Length);
            isPlaying = false;
            currentClipIndex++;
        }
    }

    public void Pause()
    {
        if (!isPlaying) return;
        audioSource?.Pause();
        isPlaying = false;
        isPaused = true;
    }

    public void Play()
    {
        // With neither flag set but PlayMusic running, a file is still loading and the call does
        // nothing.
        if (isPlaying || musicFiles.Count == 0) return;
        if (isPaused)
        {
            audioSource?.UnPause();
            isPlaying = true;
            isPaused = false;
        }
        else if (!PlayMusicRunning)
        {
            StartPlayMusic();
        }
    }

    public void PlayOrPause()
    {
        if (isPlaying) Pause();
        else Play();
    }

    public void Next()
    {
        if (musicFiles.Count == 0) return;
        currentClipIndex = (currentClipIndex + 1) % musicFiles.Count;
        Restart();
    }

    public void Previous()
    {
        if (musicFiles.Count == 0) return;
        // Adding Count keeps the result from going negative: with 3 files, 0 goes to (0 + 3 - 1) %
        // 3 = 2.
        currentClipIndex = (currentClipIndex + musicFiles.Count - 1) % musicFiles.Count;
        Restart();
    }

    private void Restart()
    {
        StopAllCoroutines();
        // Play depends on these resets: isPlaying would make it return, isPaused would resume the
        // old clip, and a sequence still counted as running would keep a new one from starting.
        _playMusic = null;
        isPlaying = false;
        isPaused = false;
        Play();
    }
}
