using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The room's text chat, one per player object: the local player's copy sends its typed lines to everyone; every copy
/// of every player's object puts the lines its owner sent in the local player's chat area, and keeps the newest 20.
/// </summary>
public sealed class Chat : Behaviour
{
    /// <summary>Lines a copy keeps; older ones go, one a frame.</summary>
    public const int MaxLines = 20;

    public const string LocalName = "ChatRealName";

    public InputField? messageInput;
    public GameObject ChatPrefab = null!;
    public NetworkView netView = null!;
    public Transform? Content;
    public List<GameObject> instantiatedMessages = [];

    /// <summary>The colour of the local player's own lines.</summary>
    public Color CorPropria = new(1f, 0.85f, 0.35f);

    protected override void Start()
    {
        if (netView.IsMine)
        {
            GameObject.Name = LocalName;
            return;
        }
        if (Scene!.BuildIndex == 0) return;
        if (Scene.Find(LocalName)?.GetComponent<Chat>() is { } local) Content = local.Content;
        Invoke(nameof(Name), 0.3f);
    }

    /// <summary>Takes the local chat's area; looks again in 0.3 s while the local chat is not there yet.</summary>
    public new void Name()
    {
        if (Scene?.Find(LocalName)?.GetComponent<Chat>() is not { } local)
        {
            Invoke(nameof(Name), 0.3f);
            return;
        }
        Content = local.Content;
    }

    /// <summary>Sends the typed line (nickname, ": ", the text) to everyone in the room, this client included.</summary>
    public void SendMenssage()
    {
        if (messageInput is null || messageInput.Value.Length == 0) return;
        string nick = netView.Client?.LocalPlayer?.NickName ?? "";
        netView.Call(nameof(GetMessage), CallTarget.All, nick + ": " + messageInput.Value);
        messageInput.SetText("");
    }

    [Replicated]
    public void GetMessage(string ReciveMessage)
    {
        // A line that arrives before the 0.3 s look-up found the local chat area goes there all the same.
        if (Content is null && Scene?.Find(LocalName)?.GetComponent<Chat>() is { } local) Content = local.Content;
        if (Content is null) return;
        var line = Scene!.Instantiate(ChatPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Content);
        if (line.GetComponent<Message>() is { } message)
        {
            message.MyMessage.Value = ReciveMessage;
            // The player's own lines stand out.
            if (netView.IsMine)
            {
                message.MyMessage.Color = CorPropria;
                message.MyMessage.Bold = true;
            }
        }
        instantiatedMessages.Add(line);
    }

    protected override void LateUpdate()
    {
        if (instantiatedMessages.Count <= MaxLines) return;
        var oldest = instantiatedMessages[0];
        instantiatedMessages.RemoveAt(0);
        Engine.Destroy(oldest);
    }
}
