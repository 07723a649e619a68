/*
 * Keeps the running count of collected coins and reports it. Coins call TambahCoin through the
 * shared instance, which adds to totalCoin, redraws the label and, from targetCoin upwards, shows
 * a text and plays a sound. The text is cleared by a scheduled call to HapusNotifikasi. OnCreate
 * registers the instance and adds the audio source before any of this is used.
 */
using System.Globalization;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Money;

/// <summary>The collectible-coin counter: shows the count and announces the target when it is reached.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class Pengaturancoin : Behaviour
{
    private const float NotificationSeconds = 3f;

    public int totalCoin;
    public int targetCoin = 30;
    public string customNotification = "Coin sudah terkumpul!";
    public Label? notificationText;
    public Label? coinText;
    public string itemName = "Coin";
    public AudioClip? notificationSound;
    public AudioSource? audioSource;

    public static Pengaturancoin? instance => Singleton<Pengaturancoin>.Instance;

    public void TambahCoin(int jumlah)
    {
        totalCoin += jumlah;
        UpdateCoinUI();
        // With a target of 30, the coin that makes 29 only updates the label, while 30 announces,
        // and so does each later call that leaves the total at 30 or more.
        if (totalCoin >= targetCoin)
        {
            TampilkanNotifikasi(customNotification);
            PutarSuaraNotifikasi();
        }
    }

    public void UpdateCoinUI()
    {
        if (coinText.IsAlive())
        {
            // Written into the label's own buffer when the name fits it; a long name makes its string.
            var text = new CharWriter(stackalloc char[64]);
            text.Append(itemName);
            text.Append(": ");
            text.Append(totalCoin);
            // "Coin: 30" takes 8 of the 64 characters. An int needs at most 11 and the separator
            // 2, which leaves 51 for a name that fits with any count.
            if (text.Fits)
            {
                coinText.SetText(text.Written);
            }
            else
            {
                coinText.Text = string.Create(CultureInfo.InvariantCulture, $"{itemName}: {totalCoin}");
            }
        }
    }

    public void TampilkanNotifikasi(string pesan)
    {
        if (notificationText.IsAlive())
        {
            notificationText.Text = pesan;
            Schedule(nameof(HapusNotifikasi), NotificationSeconds);
        }
    }

    public void HapusNotifikasi()
    {
        if (notificationText.IsAlive())
        {
            notificationText.Text = string.Empty;
        }
    }

    public void PutarSuaraNotifikasi()
    {
        // Sound and text are independent: without a clip the announcement is silent but still
        // shown.
        if (notificationSound is not null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(notificationSound);
        }
    }

    protected override void OnCreate()
    {
        // The first live instance stays registered; a later one removes its own scene object.
        if (!instance.IsAlive())
        {
            Singleton<Pengaturancoin>.Register(this);
        }
        else
        {
            Destroy(SceneObject);
        }

        audioSource = SceneObject.Add(new AudioSource());
    }

    protected override void OnStart()
    {
        // Replaces whatever text the labels were given in the scene, so the count shows before the
        // first coin.
        UpdateCoinUI();
        if (notificationText.IsAlive())
        {
            notificationText.Text = string.Empty;
        }
    }
}
